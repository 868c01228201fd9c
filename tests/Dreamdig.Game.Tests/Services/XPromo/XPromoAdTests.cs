/*
 * Pins down how an XPromoAd orders its campaigns, moves through them, rests them and compares by
 * bid. The ads read and write their rotation through Umbrella.Core, so a ServiceLayerFixture has
 * to be installed before an ad is built. Time comes from m_now, which the tests move forward by
 * hand to make a campaign rest or become due. Testing and boost ads rotate through stored indexes
 * and timestamps, while ml ads leave the rotation alone and drop their bid once shown.
 */
using HXCore;
using static HXCore.XPromoCampaignExtensions;
using static HXCore.XPromoCreativeExtensions;

namespace Dreamdig.Game.Tests.Services.XPromo;

/// <summary>Campaign order, rotation kept in the store across restarts, resting campaigns and bid order.</summary>
public sealed class XPromoAdTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart test replaces it with the layer that Restart returns.
    /// </summary>
    private ServiceLayerFixture m_services = new();
    private long m_now = 1_700_000_000;

    /// <summary>
    /// The reset time is static and would outlast the test that sets it; 0 means no resting.
    /// </summary>
    public void Dispose() => XPromoAd.s_campaignIndexResetTime = 0;

    private static XPromoCampaign Campaign(string id, int impressionIndex, string type = "testing", float probability = 0.5f, float maxBid = 0f) =>
        new() { campaignID = id, type = type, impressionIndex = impressionIndex, probability = probability, maxBid = maxBid };

    private static XPromoCreative Creative(string adType = "ban") => new() { creativeID = "c", adType = adType, targetGameID = "other_game" };

    /// <summary>
    /// The clock is a closure over the field, so an ad already built sees later changes to m_now.
    /// </summary>
    private XPromoAd Ad(params XPromoCampaign[] campaigns) => new(Creative(), campaigns, () => m_now);

    /// <summary>
    /// The campaign id carries the bid, so a bid of 2 gives "bid2", which the placement test relies
    /// on.
    /// </summary>
    private static XPromoAd BidAd(float maxBid) => new(Creative(), [Campaign("bid" + maxBid, 0, "ml", 1f, maxBid)]);

    [Fact]
    public void Campaigns_are_held_by_impression_index_and_the_first_names_the_ad()
    {
        // Passed in the order 3, 1, 2, so the expected order can only come from sorting by
        // impression index. The ad's id and type then follow the campaign that sorts first, not
        // the one passed first.
        XPromoAd ad = Ad(Campaign("three", 3, "boost"), Campaign("one", 1), Campaign("two", 2, "ml"));

        Assert.Equal(["one", "two", "three"], ad.m_campaigns.Select(c => c.campaignID));
        Assert.Equal("one", ad.m_campaignID);
        Assert.Equal(CampaignType.TESTING, ad.CampaignType);
        Assert.Same(ad.m_campaigns[0], ad.Campaign);
    }

    [Theory]
    [InlineData("testing")]
    [InlineData("boost")]
    public void A_rotating_ad_takes_its_campaigns_in_turn_and_keeps_its_place_across_a_restart(string type)
    {
        XPromoCampaign[] campaigns = [Campaign("a", 0, type), Campaign("b", 1, type), Campaign("c", 2, type)];
        XPromoAd ad = Ad(campaigns);
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            shown.Add(ad.Campaign!.campaignID);
            ad.CampaignDisplayed();
        }
        Assert.Equal(["a", "b", "c"], shown);
        // The third display moves the index from 2 back to 0. It is stored under the first
        // campaign's id, and the default of -1 shows that the zero was really written.
        Assert.Equal(0, ad.m_campaignIndex);
        Assert.Equal(0, Umbrella.Core.GetInt(XPromoAd.CAMPAIGN_INDEX_KEY, -1, "a"));

        // The fourth display stamps slot 0 at 1,700,000,000 and the fifth stamps slot 1 five
        // seconds later. Slot 2 keeps its stamp from the first round, so the restarted ad should
        // read base, base + 5, base, and stand at index 2.
        ad.CampaignDisplayed();
        m_now += 5;
        ad.CampaignDisplayed();
        m_services = m_services.Restart();
        XPromoAd restarted = Ad(campaigns);

        Assert.Equal(2, restarted.m_campaignIndex);
        Assert.Equal("c", restarted.Campaign!.campaignID);
        Assert.Equal([m_now - 5, m_now, m_now - 5], restarted.m_campaignIndexTimestamps);
        // Timestamps are stored per slot, under the first campaign's id, an underscore and the
        // slot's index.
        Assert.Equal(m_now - 5, m_services.Store.GetLong(XPromoAd.CAMPAIGN_INDEX_TIMESTAMP_KEY, 0, "a_0"));
    }

    [Fact]
    public void A_bid_ad_neither_reads_nor_writes_the_rotation()
    {
        // A rotating ad would pick up this stored 1 and start at "later". The bid ad stays at 0
        // and leaves the stored value as it was, even after a display.
        Umbrella.Core.SetInt(XPromoAd.CAMPAIGN_INDEX_KEY, 1, "bid");
        var ad = new XPromoAd(Creative(), [Campaign("bid", 0, "ml", 1f, 3f), Campaign("later", 1, "ml")]);

        Assert.Equal(0, ad.m_campaignIndex);
        ad.CampaignDisplayed();
        Assert.Equal(0, ad.m_campaignIndex);
        Assert.Equal(1, Umbrella.Core.GetInt(XPromoAd.CAMPAIGN_INDEX_KEY, 0, "bid"));
    }

    /// <summary>
    /// With a reset time of 3600, a campaign shown 600 seconds ago has no chance, and one shown
    /// exactly 3600 seconds ago is due again, so the limit itself counts as rested. A reset time of
    /// 0 lets a campaign show again at once.
    /// </summary>
    [Theory]
    [InlineData(3600, 600, 0f)]
    [InlineData(3600, 7200, 0.8f)]
    [InlineData(3600, 3600, 0.8f)]
    [InlineData(0, 0, 0.8f)]
    public void A_shown_campaign_rests_for_the_reset_time(int resetSeconds, long shownSecondsAgo, float expected)
    {
        XPromoAd.s_campaignIndexResetTime = resetSeconds;
        // With a single campaign the index wraps back to it after the display, so GetProbability
        // is asked about the campaign just shown.
        XPromoAd ad = Ad(Campaign("only", 0, probability: 0.8f));
        ad.CampaignDisplayed();
        m_now += shownSecondsAgo;

        Assert.Equal(expected, ad.GetProbability());
    }

    [Fact]
    public void A_stored_index_past_the_campaigns_leaves_no_current_campaign_and_no_chance()
    {
        // Index 5 with two campaigns points past the end, as could happen when a stored rotation
        // meets a shorter list. The ad then has no current campaign and a probability of 0, and a
        // display neither wraps nor advances the index.
        Umbrella.Core.SetInt(XPromoAd.CAMPAIGN_INDEX_KEY, 5, "a");
        XPromoAd ad = Ad(Campaign("a", 0), Campaign("b", 1));

        Assert.Null(ad.Campaign);
        Assert.Equal(0f, ad.GetProbability());
        ad.CampaignDisplayed();
        Assert.Equal(5, ad.m_campaignIndex);
        Assert.Equal("none", ad.GenerateHashTable()["current campaign"]);
    }

    [Fact]
    public void A_shown_bid_ad_loses_every_later_bid_and_forgets_its_predictions()
    {
        // Being shown sets the current campaign's maxBid to 0 and clears both predictions. The
        // other ad's bid of 0.01 is then enough to beat it.
        XPromoAd shown = BidAd(9f);
        shown.SetMlPredictValues(1.5f, 2.5f);
        shown.CampaignDisplayed();
        XPromoAd low = BidAd(0.01f);

        Assert.Equal(0f, shown.Campaign!.maxBid);
        Assert.Null(shown.MlPredictValues.modelBid);
        Assert.Null(shown.MlPredictValues.pLTV);
        var ads = new List<XPromoAd> { low, shown };
        // BidComparer sorts upwards, so the shown ad with bid 0 comes before 0.01 and the best bid
        // stands last.
        ads.Sort(new XPromoAd.BidComparer());
        Assert.Equal([shown, low], ads);
    }

    /// <summary>
    /// Each row holds two bids and the expected sign. A null bid means no ad at all, and that sorts
    /// below an ad with a bid; two nulls are equal.
    /// </summary>
    public static TheoryData<float?, float?, int> BidPairs => new()
    {
        { null, null, 0 },
        { null, 1f, -1 },
        { 1f, null, 1 },
        { 1f, 2f, -1 },
        { 2f, 1f, 1 },
        { 2f, 2f, 0 },
    };

    [Theory]
    [MemberData(nameof(BidPairs))]
    public void Ads_compare_by_the_current_campaigns_bid_and_one_without_a_campaign_sorts_first(float? x, float? y, int expected)
    {
        XPromoAd? Make(float? bid)
        {
            if (bid == null)
            {
                return null;
            }
            return BidAd(bid.Value);
        }

        // Only the sign is compared, since a comparer may return any positive or negative number.
        Assert.Equal(expected, Math.Sign(new XPromoAd.BidComparer().Compare(Make(x), Make(y))));
    }

    /// <summary>
    /// Text that is not recognised, the empty string included, falls back to a banner.
    /// </summary>
    [Theory]
    [InlineData("int", AdType.INTERSTITIAL)]
    [InlineData("rv", AdType.REWARD)]
    [InlineData("ban", AdType.BANNER)]
    [InlineData("bigban", AdType.BIG_BANNER)]
    [InlineData("video", AdType.BANNER)]
    [InlineData("", AdType.BANNER)]
    public void Ad_types_come_from_the_creatives_text(string text, AdType expected) =>
        Assert.Equal(expected, new XPromoAd(Creative(text), [Campaign("a", 0)]).AdType);

    /// <summary>
    /// Matching is case-sensitive: "Testing" counts as disabled although "testing" rotates.
    /// IsTestingAd is true for boost as well, so it marks rotating ads rather than the testing type
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("ml", CampaignType.ML, false)]
    [InlineData("testing", CampaignType.TESTING, true)]
    [InlineData("boost", CampaignType.BOOST, true)]
    [InlineData("Testing", CampaignType.DISABLED, false)]
    [InlineData("", CampaignType.DISABLED, false)]
    public void Campaign_types_come_from_the_first_campaigns_text(string text, CampaignType expected, bool rotating)
    {
        XPromoAd ad = Ad(Campaign("a", 0, text));

        Assert.Equal((expected, rotating), (ad.CampaignType, ad.IsTestingAd()));
    }

    [Fact]
    public void The_description_table_gives_every_record_as_its_fields()
    {
        XPromoAd ad = Ad(Campaign("b", 2), Campaign("a", 1));
        // One display moves the index from 0 to 1. The table therefore names "b" as the current
        // campaign while "campaign id" stays "a", the first by impression index.
        ad.CampaignDisplayed();

        Dictionary<string, object?> table = ad.GenerateHashTable();

        Assert.Equal("a", table["campaign id"]);
        var campaigns = (Dictionary<string, object?>)table["campaigns"]!;
        Assert.Equal(["index 1", "index 2"], campaigns.Keys);
        Assert.Equal("b", ((Dictionary<string, object?>)campaigns["index 2"]!)["campaignID"]);
        Assert.Equal(1, table["index"]);
        Assert.Equal(m_now, ((Dictionary<string, object?>)table["index timestamps"]!)["timestamp 0"]);
        Assert.Equal("b", ((Dictionary<string, object?>)table["current campaign"]!)["campaignID"]);
        Assert.Equal("other_game", ((Dictionary<string, object?>)table["creative"]!)["targetGameID"]);
    }

    [Fact]
    public void A_placement_record_takes_the_campaign_and_target_game_from_its_ad()
    {
        XPromoAd ad = BidAd(2f);
        var info = new XPromoAdInfo(ad, "level_complete", "unit", false, 0.5f, 2f, 1f, null, 3, "BANNER");
        // Without an ad the campaign id and target game are null, but the values passed in
        // directly, such as the no-fill flag, are still kept.
        var empty = new XPromoAdInfo(null, "level_complete", "unit", true, 0f, 0f, null, null, 0, "BANNER");

        Assert.Equal(("bid2", "other_game", (string?)null), (info.campaignID, info.creativeTargetGameID, info.appCreativeID));
        Assert.Equal((1f, (float?)null, 3), (info.modelBid!.Value, info.pLTV, info.appAddImpressionCount));
        Assert.Equal(((string?)null, (string?)null, true), (empty.campaignID, empty.creativeTargetGameID, empty.providerNoFill));
    }
}
