namespace HXCore;

/// <summary>A cross-promotion server's reply: the creatives and the campaigns that serve them.</summary>
public sealed class XPromoServerData : ServerData
{
    public XPromoCreative[] creatives = [];
    public XPromoCampaign[] campaigns = [];

    public override ServerData CreateFromJSON(string jsonString) => FromJson<XPromoServerData>(jsonString);
}
