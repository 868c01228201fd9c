using HXGameplay;

namespace HXCore;

/// <summary>
/// The cross-promotion campaigns the game ships with, and where newer ones may be fetched. An empty
/// <see cref="m_serverUrl"/> (the default) means nothing is ever requested.
/// </summary>
public sealed class XPromoCampaignAsset : GenericConfig<XPromoCampaignAsset>
{
    public string m_serverUrl = "";
    public int m_campaignIndexResetTime;
    public List<XPromoCreative> m_creatives = [];
    public List<XPromoCampaign> m_campaigns = [];
}
