using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXCore;

/// <summary>
/// The cross-promotion service: builds one ad per creative from the shipped campaign asset (or from the
/// configured server, when there is one), picks the ad to show and records each placement. It shows the
/// maker's other games from the game's own content; no ad network is asked and no impression leaves the machine.
/// </summary>
public sealed class XPromoManager
{
    private readonly Func<long>? m_unixNow;
    private readonly Func<float> m_random;
    private readonly List<XPromoAd> m_ads = [];
    private readonly List<XPromoAdInfo> m_placements = [];
    private bool m_listening;

    /// <param name="unixNow">The wall clock in Unix seconds; the system clock when left out.</param>
    /// <param name="random">A uniform number in [0, 1] for the probability rolls; the game's random source when left out.</param>
    public XPromoManager(Func<long>? unixNow = null, Func<float>? random = null)
    {
        m_unixNow = unixNow;
        m_random = random ?? (() => GameRandom.Value);
    }

    public IReadOnlyList<XPromoAd> Ads => m_ads;

    /// <summary>Every placement decided this run, oldest first.</summary>
    public IReadOnlyList<XPromoAdInfo> Placements => m_placements;

    /// <summary>Takes the shipped campaigns, then asks the configured server for newer ones if a URL is set.</summary>
    public void Initialise(XPromoCampaignAsset? asset)
    {
        if (asset == null)
        {
            return;
        }
        XPromoAd.s_campaignIndexResetTime = asset.m_campaignIndexResetTime;
        LoadCampaigns(asset.m_creatives, asset.m_campaigns);
        if (!string.IsNullOrWhiteSpace(asset.m_serverUrl))
        {
            Listen(true);
            HTTPRequester.GetData(asset.m_serverUrl, new XPromoServerData());
        }
    }

    /// <summary>
    /// Builds the ads again: one per creative that has at least one campaign. A campaign whose creative is
    /// missing, or whose creative's image is not in the content, is left out with one log line.
    /// </summary>
    public void LoadCampaigns(IEnumerable<XPromoCreative> creatives, IEnumerable<XPromoCampaign> campaigns)
    {
        var byCreative = new Dictionary<string, (XPromoCreative Creative, List<XPromoCampaign> Campaigns)>(StringComparer.Ordinal);
        foreach (XPromoCreative creative in creatives)
        {
            byCreative.TryAdd(creative.creativeID, (creative, []));
        }
        foreach (XPromoCampaign campaign in campaigns)
        {
            if (!byCreative.TryGetValue(campaign.creativeID, out var entry))
            {
                DebugLog.LogWarning($"xpromo campaign '{campaign.campaignID}' skipped: no creative '{campaign.creativeID}'");
                continue;
            }
            if (Sprite.Load(entry.Creative.image) == null)
            {
                DebugLog.LogWarning($"xpromo campaign '{campaign.campaignID}' skipped: creative '{campaign.creativeID}' has no image '{entry.Creative.image}'");
                continue;
            }
            entry.Campaigns.Add(campaign);
        }
        m_ads.Clear();
        foreach (var (creative, served) in byCreative.Values)
        {
            if (served.Count > 0)
            {
                m_ads.Add(new XPromoAd(creative, served, m_unixNow));
            }
        }
    }

    /// <summary>
    /// The ad to show now, or null. Ads are tried from the highest bid down; each is taken with its current
    /// probability; a resting campaign has none, and a disabled one is never shown.
    /// </summary>
    public XPromoAd? ChooseAd()
    {
        var candidates = m_ads
            .Where(ad => ad.CampaignType != XPromoCampaignExtensions.CampaignType.DISABLED && ad.GetProbability() > 0f)
            .ToList();
        candidates.Sort(new XPromoAd.BidComparer());
        for (int i = candidates.Count - 1; i >= 0; i--)
        {
            if (m_random() < candidates[i].GetProbability())
            {
                return candidates[i];
            }
        }
        return null;
    }

    /// <summary>The ad was put on screen at <paramref name="location"/>: records the placement and moves its campaign on.</summary>
    public XPromoAdInfo AdShown(XPromoAd ad, string location)
    {
        float bid = ad.Campaign?.maxBid ?? 0f;
        var info = new XPromoAdInfo(ad, location, "local", false, 0f, bid, ad.MlPredictValues.modelBid,
            ad.MlPredictValues.pLTV, m_placements.Count(p => p.ad == ad) + 1, ad.AdType.ToString());
        m_placements.Add(info);
        ad.CampaignDisplayed();
        return info;
    }

    /// <summary>Stops waiting for the server.</summary>
    public void Shutdown()
    {
        if (m_listening)
        {
            Listen(false);
            HTTPRequester.CancelActiveRequest();
        }
    }

    private void Listen(bool on)
    {
        m_listening = on;
        HTTPRequester.HTTPResponseReceived -= OnServerData;
        HTTPRequester.HTTPErrorReceived -= OnServerError;
        if (on)
        {
            HTTPRequester.HTTPResponseReceived += OnServerData;
            HTTPRequester.HTTPErrorReceived += OnServerError;
        }
    }

    private void OnServerData(ServerData data)
    {
        if (data is not XPromoServerData reply)
        {
            return;
        }
        Listen(false);
        if (reply.creatives.Length == 0)
        {
            DebugLog.Log("xpromo server sent no creatives; keeping the shipped campaigns");
            return;
        }
        LoadCampaigns(reply.creatives, reply.campaigns);
    }

    private void OnServerError(string error)
    {
        Listen(false);
        DebugLog.Log("xpromo server unreachable; keeping the shipped campaigns");
    }
}
