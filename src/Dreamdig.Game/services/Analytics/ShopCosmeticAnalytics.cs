namespace HXCore;

/// <summary>
/// "shop_cosmetic": a cosmetic bought, with what it was, what it cost, the balance left, how it was
/// paid for and where the player had got to. Sent when its creator closes it.
/// </summary>
public sealed class ShopCosmeticAnalytics : AnalyticsObjectBase
{
    public const string EVENT_NAME = "shop_cosmetic";

    public ShopCosmeticAnalytics(string customisationId, string customisationType, int cost, int remainingBalance, bool isRvPurchase, bool isRandomUnlock)
        : base(EVENT_NAME)
    {
        AddStringParam(0, customisationType);
        AddStringParam(1, customisationId);
        AddBoolParam(0, isRvPurchase);
        AddBoolParam(1, isRandomUnlock);
        AddIntParam(0, cost);
        AddIntParam(1, remainingBalance);
        AddIntParam(2, Halvix.CurrentLevel);
        AddIntParam(3, Halvix.CurrentStage);
    }
}
