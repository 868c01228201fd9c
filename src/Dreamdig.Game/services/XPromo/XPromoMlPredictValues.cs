namespace HXCore;

/// <summary>What the bid model predicted for an ad: its bid and the player's lifetime value, each optional.</summary>
public sealed class XPromoMlPredictValues
{
    public float? modelBid;
    public float? pLTV;
}
