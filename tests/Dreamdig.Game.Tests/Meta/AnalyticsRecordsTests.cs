/*
 * Boots the game, drives it through start-up, level completion, purchases, reward offers and
 * cosmetic events, and reads back the JSON lines it wrote in the data directory. Records parses
 * the whole log on each call, Named narrows it to the parameters of one event, and SdkCalls turns
 * the SDK events into short sdk.call strings. Because nothing is cached, a test can check that a
 * record is absent, act, and then check that it has appeared.
 */
using System.Text.Json;
using Dreamdig.Engine;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>
/// What the shipped game writes to analytics.jsonl beyond the level-progress records: the start-up SDK
/// calls kept locally, attribution of completed levels and purchases, and reward-video offers.
/// </summary>
public sealed class AnalyticsRecordsTests : GameFlowTestBase
{
    private List<JsonElement> Records()
    {
        // A log that does not exist yet counts as no records, so the absence checks also work
        // before anything is written. Clone detaches each element from the JsonDocument it was
        // parsed from, so the element does not depend on that document's lifetime.
        string path = Path.Combine(DataDir, LocalAnalyticsProvider.FILE_NAME);
        return File.Exists(path)
            ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : [];
    }

    /// <summary>
    /// Keeps file order, which lets the tests compare sequences and take the last entry. A record
    /// lacking the event or parameters property makes GetProperty throw, so a malformed log fails
    /// the test.
    /// </summary>
    private List<JsonElement> Named(string eventName) =>
        Records().Where(r => r.GetProperty("event").GetString() == eventName).Select(r => r.GetProperty("parameters")).ToList();

    private string[] SdkCalls() =>
        Named(SdkCallSchema.EVENT_NAME).Select(p => p.GetProperty("sdk").GetString() + "." + p.GetProperty("call").GetString()).ToArray();

    [Fact]
    public void Start_up_records_the_sdk_calls_locally_says_so_once_and_caps_the_frame_rate()
    {
        Boot();

        Assert.Equal(["attribution.start", "social.initialise", "social.activate_app"], SdkCalls());
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Single(DebugLog.Recent, l => l.Contains(LocalSdkCalls.LOG_LINE));
        Assert.True(CrashReportingManager.s_isInitialised);
        Assert.Equal("None", CrashReportingManager.s_currentAdType);

        // Only the resume adds an SDK call. The start-up list ends with one social.activate_app
        // and resuming appends a second, giving a count of two, while the explanatory log line
        // still appears just once.
        Host.Runtime.SetPaused(true);
        Assert.True(CrashReportingManager.s_isApplicationPaused);
        Host.Runtime.SetPaused(false);

        Assert.Equal("social.activate_app", SdkCalls()[^1]);
        Assert.Equal(2, SdkCalls().Count(c => c == "social.activate_app"));
        Assert.Single(DebugLog.Recent, l => l.Contains(LocalSdkCalls.LOG_LINE));
    }

    [Fact]
    public void A_completed_level_is_reported_to_attribution_as_the_level_just_finished()
    {
        Boot();
        var heard = new List<string>();
        // Kept in a variable so that the very same delegate can be removed from the event after
        // the run.
        AttributionEvents.AttributionRegisteredDelegate listener = (name, parameters) => heard.Add(name + ":" + parameters["level"]);
        AttributionEvents.AttributionRegisteredEvent += listener;
        // Starts on the last stage but one. With a level of 5 stages this sets stage 3, so the
        // first completion is mid-level and the next, on stage 4, finishes the level.
        Umbrella.GameCore.ProgressManager.OverrideStage(LevelManager.Instance.CurrentLevelSize() - 2);
        World first = GameManager.Instance.CurrentWorld!;

        // A stage in the middle of the level reports nothing; the level's last one reports level 0.
        GameManager.Instance.StageComplete();
        WaitForScreen<LevelCompleteScreen>();
        Assert.Empty(heard);
        GameplayEvents.SendResetLevelEvent();
        WaitForNextStage(first);
        GameManager.Instance.StageComplete();
        WaitForScreen<LevelCompleteScreen>();

        AttributionEvents.AttributionRegisteredEvent -= listener;
        Assert.Equal(["level_achieved:0"], heard);
        // Single throws unless exactly one such call was logged, so this also rules out a
        // duplicate report. The level is stored as a string, and score is left out altogether
        // instead of being written as null.
        JsonElement call = Named(SdkCallSchema.EVENT_NAME).Single(p => p.GetProperty("call").GetString() == AttributionEventsManager.LEVEL_ACHIEVED_EVENT);
        Assert.Equal("0", call.GetProperty("level").GetString());
        Assert.False(call.TryGetProperty("score", out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_purchase_the_attribution_service_reports_is_written_as_iap_complete_restored_or_not(bool restored)
    {
        Boot();

        // One call has to produce two records: the purchase event, with the price as given (1.99),
        // and the SDK call, whose revenue is written with eight decimals (1.99000000). Only the
        // purchase record is checked for the restored flag.
        AttributionEventsManager.Current!.SendPurchaseEvent("coins_small", 1.99m, restored, 1, "consumable", "EUR");

        JsonElement purchase = Assert.Single(Named(PurchaseCompleteSchema.EVENT_NAME));
        Assert.Equal("coins_small", purchase.GetProperty("product_code").GetString());
        Assert.Equal("zimra receipt verification", purchase.GetProperty("receipt_verification").GetString());
        Assert.Equal("EUR", purchase.GetProperty("currency_code").GetString());
        Assert.Equal("1.99", purchase.GetProperty("price").GetString());
        Assert.Equal(restored, purchase.GetProperty("restored").GetBoolean());
        JsonElement call = Named(SdkCallSchema.EVENT_NAME).Single(p => p.GetProperty("call").GetString() == AttributionEventsManager.PURCHASE_EVENT);
        Assert.Equal("1.99000000", call.GetProperty("revenue").GetString());
        Assert.Equal("consumable", call.GetProperty("content_type").GetString());
    }

    [Fact]
    public void The_level_complete_screen_offers_no_reward_video_so_no_offer_is_recorded()
    {
        Boot();
        World first = GameManager.Instance.CurrentWorld!;
        GameManager.Instance.StageComplete();
        LevelCompleteScreen complete = WaitForScreen<LevelCompleteScreen>();
        // Inactive children are included so that buttons which are switched off are found too.
        // Finding two proves that the empty result at the end comes from offers never being shown,
        // not from the components being absent.
        InGameRVOfferedAnalyticsButton[] offers = complete.GameObject.GetComponentsInChildren<InGameRVOfferedAnalyticsButton>(includeInactive: true);
        Assert.Equal(2, offers.Length);

        complete.OnButtonPressed();
        WaitForNextStage(first);

        Assert.Empty(Named(InGameRVOfferedAnalyticsButton.EVENT_NAME));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_offer_shown_reports_once_when_it_goes_whether_it_was_taken(bool pressed)
    {
        Boot();
        var shown = new GameObject("Offer");
        shown.AddComponent<Dreamdig.Engine.UI.Button>();
        InGameRVOfferedAnalyticsButton offer = shown.AddComponent<InGameRVOfferedAnalyticsButton>();
        offer.SetOfferReward("double_reward");
        offer.SetAdLocation("level_complete");
        // Destroyed before a single frame has run, so this offer was never on show and must leave
        // no record. If it did, the emptiness check below would fail.
        var neverShown = new GameObject("Gone");
        neverShown.AddComponent<InGameRVOfferedAnalyticsButton>();
        EngineObject.DestroyImmediate(neverShown);
        Host.RunFrame();
        if (pressed)
        {
            shown.GetComponent<Dreamdig.Engine.UI.Button>()!.Press();
        }
        // Neither showing nor pressing writes anything; the outcome is recorded only when the
        // offer goes away.
        Assert.Empty(Named(InGameRVOfferedAnalyticsButton.EVENT_NAME));

        // Destroy takes effect in the frame that follows, unlike DestroyImmediate above, so the
        // record can be read only after RunFrame.
        EngineObject.Destroy(shown);
        Host.RunFrame();

        JsonElement record = Assert.Single(Named(InGameRVOfferedAnalyticsButton.EVENT_NAME));
        Assert.Equal("double_reward", record.GetProperty("string_0").GetString());
        Assert.Equal("level_complete", record.GetProperty("string_1").GetString());
        Assert.Equal(pressed, record.GetProperty("bool_0").GetBoolean());
    }

    [Fact]
    public void A_cosmetic_event_carries_where_the_player_is_and_goes_only_when_closed_and_only_once()
    {
        Boot();
        // Level 3 and stage 2 are never passed to the event. They must come back as int_2 and
        // int_3, next to the 250 and 750 given to the constructor.
        Umbrella.GameCore.ProgressManager.OverrideLevel(3);
        Umbrella.GameCore.ProgressManager.OverrideStage(2);

        var bought = new ShopCosmeticAnalytics("hat_top", "character_hat", 250, 750, false, false);
        // Never closed, so it must never be written. The single record asserted below therefore
        // covers both this event and the repeated Close on the other one.
        _ = new ShopCosmeticAnalytics("never", "closed", 1, 1, false, false);
        Assert.Empty(Named(ShopCosmeticAnalytics.EVENT_NAME));
        bought.Close();
        bought.Close();

        JsonElement record = Assert.Single(Named(ShopCosmeticAnalytics.EVENT_NAME));
        Assert.Equal((250, 750, 3, 2, false, false), (
            record.GetProperty("int_0").GetInt32(), record.GetProperty("int_1").GetInt32(), record.GetProperty("int_2").GetInt32(),
            record.GetProperty("int_3").GetInt32(), record.GetProperty("bool_0").GetBoolean(), record.GetProperty("bool_1").GetBoolean()));
        Assert.Equal(("character_hat", "hat_top"), (record.GetProperty("string_0").GetString(), record.GetProperty("string_1").GetString()));
    }
}
