namespace HXCore;

/// <summary>The ad formats, read from a creative's ad type text; an unknown format is shown as a banner.</summary>
public static class XPromoCreativeExtensions
{
    public enum AdType
    {
        INTERSTITIAL = 0,
        REWARD = 1,
        BANNER = 2,
        BIG_BANNER = 3,
    }

    public static AdType GetAdType(this XPromoCreative creative) => creative.adType switch
    {
        "int" => AdType.INTERSTITIAL,
        "rv" => AdType.REWARD,
        "ban" => AdType.BANNER,
        "bigban" => AdType.BIG_BANNER,
        _ => AdType.BANNER,
    };
}
