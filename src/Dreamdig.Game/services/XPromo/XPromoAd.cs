using System.Text.Json;
using Dreamdig.Engine;
using Dreamdig.Engine.Storage;
using static HXCore.XPromoCampaignExtensions;
using static HXCore.XPromoCreativeExtensions;

namespace HXCore;

/// <summary>
/// One creative with the campaigns that may serve it. It tells which campaign is current, how likely the ad
/// is to be shown now and how ads rank by bid. Testing and boost ads rotate through their campaigns and
/// keep their place in the store; bid-based ads drop out of the bidding once shown.
/// </summary>
public sealed class XPromoAd
{
    public const string CAMPAIGN_INDEX_KEY = "campaign_index_";
    public const string CAMPAIGN_INDEX_TIMESTAMP_KEY = "campaign_index_timestamp_";

    /// <summary>
    /// How long, in seconds, a campaign rests after being shown; the cross-promotion service sets it. Each runtime
    /// has its own value (code running with no runtime shares one).
    /// </summary>
    public static int s_campaignIndexResetTime
    {
        get => EngineRuntime.CurrentOrNull?.Local<ResetTime>().Seconds ?? s_resetTimeWithoutRuntime;
        set
        {
            if (EngineRuntime.CurrentOrNull is { } runtime)
            {
                runtime.Local<ResetTime>().Seconds = value;
            }
            else
            {
                s_resetTimeWithoutRuntime = value;
            }
        }
    }

    private static int s_resetTimeWithoutRuntime;

    public readonly string m_campaignID;
    public readonly List<XPromoCampaign> m_campaigns;
    public int m_campaignIndex;
    public readonly List<long> m_campaignIndexTimestamps;

    private readonly Func<long> m_unixNow;

    /// <param name="unixNow">The wall clock in Unix seconds; the runtime's clock when left out.</param>
    /// <exception cref="ArgumentException">No campaign serves the creative.</exception>
    public XPromoAd(XPromoCreative creative, IEnumerable<XPromoCampaign> campaigns, Func<long>? unixNow = null)
    {
        m_unixNow = unixNow ?? (() => EngineRuntime.Current.Clock().ToUnixTimeSeconds());
        MlPredictValues = new XPromoMlPredictValues();
        Creative = creative;
        AdType = creative.GetAdType();

        m_campaigns = campaigns.ToList();
        if (m_campaigns.Count == 0)
        {
            throw new ArgumentException($"creative '{creative.creativeID}' has no campaign", nameof(campaigns));
        }
        m_campaigns.Sort(static (a, b) => a.impressionIndex.CompareTo(b.impressionIndex));
        m_campaignID = m_campaigns[0].campaignID;
        CampaignType = m_campaigns[0].GetCampaignType();

        m_campaignIndexTimestamps = new List<long>(m_campaigns.Count);
        bool rotating = IsTestingAd();
        m_campaignIndex = rotating ? Umbrella.Core.GetInt(CAMPAIGN_INDEX_KEY, 0, m_campaignID) : 0;
        for (int i = 0; i < m_campaigns.Count; i++)
        {
            m_campaignIndexTimestamps.Add(rotating ? Umbrella.Core.GetLong(CAMPAIGN_INDEX_TIMESTAMP_KEY, 0, TimestampSubKey(i)) : 0);
        }
    }

    public XPromoCreative Creative { get; }

    public CampaignType CampaignType { get; }

    public AdType AdType { get; }

    public XPromoMlPredictValues MlPredictValues { get; }

    /// <summary>The current campaign, or null when the stored index is past the end of the list.</summary>
    public XPromoCampaign? Campaign =>
        m_campaignIndex >= 0 && m_campaignIndex < m_campaigns.Count ? m_campaigns[m_campaignIndex] : null;

    public bool IsTestingAd() => CampaignType is CampaignType.TESTING or CampaignType.BOOST;

    /// <summary>The current campaign's probability, or 0 while it rests after being shown or when there is none.</summary>
    public float GetProbability()
    {
        XPromoCampaign? campaign = Campaign;
        if (campaign == null)
        {
            return 0f;
        }
        if (m_unixNow() - m_campaignIndexTimestamps[m_campaignIndex] < s_campaignIndexResetTime)
        {
            return 0f;
        }
        return campaign.probability;
    }

    /// <summary>The ad was shown: a rotating ad stamps its campaign and moves on; a bid-based one stops bidding.</summary>
    public void CampaignDisplayed()
    {
        XPromoCampaign? campaign = Campaign;
        if (campaign == null)
        {
            return;
        }
        if (IsTestingAd())
        {
            long now = m_unixNow();
            m_campaignIndexTimestamps[m_campaignIndex] = now;
            Umbrella.Core.SetLong(CAMPAIGN_INDEX_TIMESTAMP_KEY, now, TimestampSubKey(m_campaignIndex));
            m_campaignIndex = (m_campaignIndex + 1) % m_campaigns.Count;
            Umbrella.Core.SetInt(CAMPAIGN_INDEX_KEY, m_campaignIndex, m_campaignID);
            return;
        }
        campaign.maxBid = 0f;
        ResetMLPredictValues();
    }

    public void SetMlPredictValues(float? modelBid, float? pLTV)
    {
        MlPredictValues.modelBid = modelBid;
        MlPredictValues.pLTV = pLTV;
    }

    public void ResetMLPredictValues() => SetMlPredictValues(null, null);

    /// <summary>A description of the ad for debugging and reports, each record given as its JSON fields.</summary>
    public Dictionary<string, object?> GenerateHashTable()
    {
        var campaigns = new Dictionary<string, object?>();
        foreach (XPromoCampaign c in m_campaigns)
        {
            campaigns["index " + c.impressionIndex] = FieldTable(c);
        }
        var timestamps = new Dictionary<string, object?>();
        for (int i = 0; i < m_campaignIndexTimestamps.Count; i++)
        {
            timestamps["timestamp " + i] = m_campaignIndexTimestamps[i];
        }
        XPromoCampaign? current = Campaign;
        return new Dictionary<string, object?>
        {
            ["campaign id"] = m_campaignID,
            ["campaigns"] = campaigns,
            ["index"] = m_campaignIndex,
            ["index timestamps"] = timestamps,
            ["current campaign"] = current != null ? FieldTable(current) : "none",
            ["creative"] = FieldTable(Creative),
        };
    }

    private string TimestampSubKey(int index) => m_campaignID + "_" + index;

    private static Dictionary<string, object?> FieldTable(object record)
    {
        using JsonDocument doc = JsonDocument.Parse(JsonRecords.Serialize(record));
        return (Dictionary<string, object?>)ToTable(doc.RootElement)!;
    }

    private static object? ToTable(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => ToTable(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().Select(ToTable).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out long l) ? l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    /// <summary>Orders ads by the current campaign's highest bid, lowest first; an ad with no campaign sorts first.</summary>
    public sealed class BidComparer : IComparer<XPromoAd>
    {
        public int Compare(XPromoAd? x, XPromoAd? y)
        {
            XPromoCampaign? cx = x?.Campaign;
            XPromoCampaign? cy = y?.Campaign;
            if (cx == null)
            {
                return cy == null ? 0 : -1;
            }
            if (cy == null)
            {
                return 1;
            }
            return cx.maxBid.CompareTo(cy.maxBid);
        }
    }

    private sealed class ResetTime
    {
        public int Seconds;
    }
}
