namespace HXCore;

/// <summary>The kinds of campaign, read from a campaign's type text.</summary>
public static class XPromoCampaignExtensions
{
    public enum CampaignType
    {
        ML = 0,
        TESTING = 1,
        BOOST = 2,
        DISABLED = 3,
    }

    public static CampaignType GetCampaignType(this XPromoCampaign campaign) => campaign.type switch
    {
        "ml" => CampaignType.ML,
        "testing" => CampaignType.TESTING,
        "boost" => CampaignType.BOOST,
        _ => CampaignType.DISABLED,
    };
}
