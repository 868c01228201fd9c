namespace HXUserInterface;

/// <summary>
/// Marks a text field as naming one of the service layer's pop-up sorting layers; the list gives their
/// drawing order, first to last. It serves the authoring tools: nothing at run time reads the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SortingLayerAttribute : Attribute
{
    public static readonly IReadOnlyList<string> s_layers =
    [
        "RateUsPopUp",
        "PopUpForceConnection",
        "ForceUpgradePopup",
        "BannerAdBlocker",
        "CrossPromotionBanner",
        "SpecialOffer",
        "RewardAdBlocker",
        "PopUpClearInterstitial",
        "PopUpInfo",
        "PopUpGDPR",
        "FakeSplashScreen",
        "CrossPromoInterstitial",
        "LoadingScreen",
        "IDFAPopUp",
    ];

    public readonly string m_layerName;

    public SortingLayerAttribute(string layerName)
    {
        m_layerName = layerName;
    }

    /// <summary>A layer's place in the drawing order.</summary>
    public readonly record struct SortingLayerOrder(string name, int index, int uniqueId);
}
