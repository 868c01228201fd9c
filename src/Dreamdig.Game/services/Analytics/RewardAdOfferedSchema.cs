namespace HXCore;

/// <summary>"reward_ad_offered": one open event counting how often a reward advert was offered this session.</summary>
public sealed class RewardAdOfferedSchema : AnalyticsSchema
{
    public const string EVENT_NAME = "reward_ad_offered";
    public const string COUNT_PARAMETER = "offered_count";

    private int m_offeredCount;

    public RewardAdOfferedSchema()
        : base(EVENT_NAME)
    {
        SetParameter(COUNT_PARAMETER, 0);
    }

    public int OfferedCount => m_offeredCount;

    public void IncreaseOfferedCount()
    {
        m_offeredCount++;
        SetParameter(COUNT_PARAMETER, m_offeredCount);
    }
}
