namespace HXCore;

/// <summary>
/// One campaign that may serve a creative: its kind ("ml", "testing", "boost"), its place in the rotation,
/// how likely it is to be shown and its highest bid.
/// </summary>
public sealed class XPromoCampaign
{
    public string campaignID = "";
    public string creativeID = "";
    public string type = "";
    public int impressionIndex;
    public float probability;
    public float maxBid;
}
