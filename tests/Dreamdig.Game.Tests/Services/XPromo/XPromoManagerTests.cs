/*
 * Tests how XPromoManager turns creatives and campaigns into ads, picks one and takes a
 * replacement list from a server. Campaigns that share a creative become one ad, and ChooseAd goes
 * down the bids, rolling against each ad's probability. The clock is fixed and the rolls come from
 * m_rolls, so a test decides the outcome by queueing numbers before it calls ChooseAd. The server
 * test needs a running host as well, because the request is only reported while frames are run.
 */
using Dreamdig.Engine;
using Dreamdig.Game.Tests.Services.Http;
using HXCore;

namespace Dreamdig.Game.Tests.Services.XPromo;

/// <summary>Building ads from campaign lists, choosing by bid and probability, and the optional server.</summary>
public sealed class XPromoManagerTests : IDisposable
{
    /// <summary>
    /// Has to name artwork that loads, since a campaign whose creative has no image is skipped.
    /// </summary>
    private const string IMAGE = "UI/XPromoTideTowers";

    private readonly ServiceLayerFixture m_services = new();
    private readonly Queue<float> m_rolls = new();

    public XPromoManagerTests()
    {
        GameSetup.Apply();
        DebugLog.EchoToStandardError = false;
        // Some tests check the recent log lines, so those left by earlier tests are cleared first.
        DebugLog.ClearRecent();
    }

    public void Dispose()
    {
        XPromoAd.s_campaignIndexResetTime = 0;
        // A request still running, or a changed timeout, would otherwise carry over into the next
        // test.
        HTTPRequester.CancelActiveRequest();
        HTTPRequester.Timeout = TimeSpan.FromSeconds(10);
    }

    /// <summary>
    /// The clock never moves, so an ad shown under a non-zero reset time stays resting for the
    /// whole test. With the queue empty the roll is 0.99, which turns down anything but a
    /// near-certain campaign.
    /// </summary>
    private XPromoManager Manager() => new(() => 1_700_000_000, () => m_rolls.Count > 0 ? m_rolls.Dequeue() : 0.99f);

    private static XPromoCreative Creative(string id, string image = IMAGE) =>
        new() { creativeID = id, adType = "ban", targetGameID = id + "_game", title = id.ToUpperInvariant(), image = image };

    private static XPromoCampaign Campaign(string id, string creative, float probability = 1f, float maxBid = 0f, string type = "testing") =>
        new() { campaignID = id, creativeID = creative, type = type, probability = probability, maxBid = maxBid };

    /// <summary>
    /// Two ways to be broken: "nobody" is not in the list of creatives, while "imageless" is there
    /// but names artwork that does not exist.
    /// </summary>
    public static TheoryData<string, string> BrokenCampaigns => new()
    {
        { "nobody", "xpromo campaign 'broken' skipped: no creative 'nobody'" },
        { "imageless", "xpromo campaign 'broken' skipped: creative 'imageless' has no image 'UI/NoSuchArtwork'" },
    };

    [Theory]
    [MemberData(nameof(BrokenCampaigns))]
    public void A_campaign_with_a_missing_creative_is_skipped_with_one_log_line(string creative, string logLine)
    {
        XPromoManager manager = Manager();
        manager.LoadCampaigns(
            [Creative("good"), Creative("imageless", "UI/NoSuchArtwork")],
            [Campaign("kept", "good"), Campaign("broken", creative)]);

        XPromoAd ad = Assert.Single(manager.Ads);
        Assert.Equal("kept", ad.m_campaignID);
        // The whole list is compared, so a second line about the same campaign fails the test too.
        // The level prefix is stripped first.
        Assert.Equal([logLine], DebugLog.Recent.Where(l => l.Contains("xpromo", StringComparison.Ordinal)).Select(l => l.Replace("warning: ", "")));
    }

    [Fact]
    public void Ads_are_tried_from_the_highest_bid_down_each_with_its_probability()
    {
        XPromoManager manager = Manager();
        // The two highest bids must not win: "off" bids 20 but its type is not a known one, and
        // "resting" bids 9 but is shown just before the choice. That leaves "high" at 5 and "low"
        // at 1.
        manager.LoadCampaigns(
            [Creative("low"), Creative("high"), Creative("resting"), Creative("off")],
            [Campaign("low", "low", 0.9f, 1f, "ml"), Campaign("high", "high", 0.5f, 5f, "ml"),
             Campaign("resting", "resting", 1f, 9f), Campaign("off", "off", 1f, 20f, "none")]);
        XPromoAd.s_campaignIndexResetTime = 60;
        manager.AdShown(manager.Ads.Single(a => a.m_campaignID == "resting"), "test");

        // A roll below the probability wins, so 0.4 against 0.5 takes "high". A roll of 0.6 fails
        // there, and the second 0.6 passes the 0.9 of "low". Two rolls of 0.95 fail both, and no
        // ad is chosen.
        m_rolls.Enqueue(0.4f);
        Assert.Equal("high", manager.ChooseAd()!.m_campaignID);
        m_rolls.Enqueue(0.6f);
        m_rolls.Enqueue(0.6f);
        Assert.Equal("low", manager.ChooseAd()!.m_campaignID);
        m_rolls.Enqueue(0.95f);
        m_rolls.Enqueue(0.95f);
        Assert.Null(manager.ChooseAd());
    }

    [Fact]
    public void Showing_an_ad_records_the_placement_and_moves_its_rotation_on()
    {
        XPromoManager manager = Manager();
        // Both campaigns use creative "a", so they share a single ad and rotate within it.
        manager.LoadCampaigns([Creative("a")], [Campaign("first", "a"), Campaign("second", "a")]);
        XPromoAd ad = Assert.Single(manager.Ads);

        // The record names the campaign that was on show before the rotation moved, so the calls
        // give "first" and then "second". After the second call the index has wrapped back to
        // "first".
        XPromoAdInfo first = manager.AdShown(ad, "level_complete");
        XPromoAdInfo second = manager.AdShown(ad, "level_complete");

        Assert.Equal([("first", 1), ("second", 2)], new[] { first, second }.Select(i => (i.campaignID!, i.appAddImpressionCount)));
        Assert.Equal(("a_game", "level_complete"), (first.creativeTargetGameID!, first.location));
        Assert.Equal("first", ad.Campaign!.campaignID);
        Assert.Equal(2, manager.Placements.Count);
    }

    [Fact]
    public void The_shipped_campaigns_load_without_asking_any_server()
    {
        XPromoCampaignAsset asset = XPromoCampaignAsset.Instance!;
        XPromoManager manager = Manager();

        manager.Initialise(asset);

        // The shipped asset has an empty server address, and with that Initialise starts no
        // request.
        Assert.Equal("", asset.m_serverUrl);
        Assert.False(HTTPRequester.IsBusy);
        Assert.Equal(asset.m_creatives.Count, manager.Ads.Count);
        Assert.All(manager.Ads, ad => Assert.NotNull(Dreamdig.Engine.UI.Sprite.Load(ad.Creative.image)));
        Assert.DoesNotContain(DebugLog.Recent, l => l.Contains("xpromo", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_configured_server_replaces_the_shipped_campaigns_and_an_unreachable_one_keeps_them(bool reachable)
    {
        string reply = JsonReply(Creative("served"), Campaign("from_server", "served"));
        using LocalHttpServer server = LocalHttpServer.Replying(200, "application/json", reply);
        using System.Net.Sockets.Socket closed = LocalHttpServer.ReserveClosedPort();
        using var data = new TempDirectory("xpromo");
        // Created before the fixture, which makes a runtime of its own only when none is current.
        // The usings are disposed in reverse, so the host goes before its directory.
        using var host = new HeadlessHost(data.Path);
        // The service layer, installed on the runtime whose frames report the request.
        using var services = new ServiceLayerFixture();
        var asset = new XPromoCampaignAsset
        {
            m_serverUrl = reachable ? server.Url("/xpromo") : $"http://127.0.0.1:{((System.Net.IPEndPoint)closed.LocalEndPoint!).Port}/",
            m_creatives = [Creative("shipped")],
            m_campaigns = [Campaign("from_content", "shipped")],
        };
        XPromoManager manager = Manager();
        // Shorter than the 90-second guard on the loop below, so a stalled request times out by
        // itself before the loop gives up.
        HTTPRequester.Timeout = TimeSpan.FromSeconds(60);

        manager.Initialise(asset);
        // The shipped campaigns are usable straight away, before any reply has been handled.
        Assert.Equal("from_content", Assert.Single(manager.Ads).m_campaignID);
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (HTTPRequester.IsBusy && guard.Elapsed < TimeSpan.FromSeconds(90))
        {
            // Running frames lets the request finish; sleeping alone would leave IsBusy set until
            // the guard ran out.
            host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.False(HTTPRequester.IsBusy, "the server's reply never came");
        manager.Shutdown();

        // A reply replaces the list rather than adding to it, so there is one ad in either case.
        Assert.Equal(reachable ? "from_server" : "from_content", Assert.Single(manager.Ads).m_campaignID);
        Assert.Equal(reachable ? 1 : 0, server.Received.Count);
    }

    private static string JsonReply(XPromoCreative creative, XPromoCampaign campaign) =>
        Dreamdig.Engine.Storage.JsonRecords.Serialize(new XPromoServerData { creatives = [creative], campaigns = [campaign] });
}
