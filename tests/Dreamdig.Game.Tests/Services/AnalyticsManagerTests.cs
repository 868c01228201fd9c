/*
 * Follows analytics events from the manager to its providers: immediate events, events held open
 * under a key until closed, and events shared by type. The last two tests give the local provider
 * a real temporary path, once to check the JSON lines it writes and once to make writing fail.
 * Each test builds its own manager or provider, so none depends on another.
 */
using System.Text.Json;
using HXCore;

namespace Dreamdig.Game.Tests.Services;

public class AnalyticsManagerTests
{
    private sealed class OfferedCount : AnalyticsSchema
    {
        public OfferedCount()
            : base("rv_offered")
        {
        }
    }

    [Fact]
    public void EveryEventReachesEveryProviderInRegistrationOrder()
    {
        // The three recorders write into one list, so it shows the order across providers as well
        // as that each was reached.
        var journal = new List<string>();
        var manager = new AnalyticsManager();
        manager.Initialise([new RecordingAnalyticsProvider(journal, "first"), new RecordingAnalyticsProvider(journal, "second")]);
        manager.AddProvider(new RecordingAnalyticsProvider(journal, "third"));

        manager.LogEvent(new PlayerCreatedSchema());
        Assert.Equal(["first:player_created()", "second:player_created()", "third:player_created()"], journal);
    }

    [Fact]
    public void KeyedEventsAreSentOnlyWhenClosed()
    {
        var provider = new RecordingAnalyticsProvider();
        var manager = new AnalyticsManager();
        manager.Initialise([provider]);
        var access = new AnalyticsAccess(manager);

        int shop = access.AddEventWithKey(new AnalyticsSchema("shop_cosmetic"));
        // Left open on purpose: the single event received later shows that closing one key does
        // not send the others.
        int other = access.AddEventWithKey(new AnalyticsSchema("never_closed"));
        Assert.NotEqual(shop, other);
        // The parameter is set through a lookup by key and must turn up in the sent event, so the
        // lookup has to return the held event, not a copy.
        access.GetOrJoinEventWithKey<AnalyticsSchema>(shop).SetParameter("int_0", 250);
        Assert.Empty(provider.Events);

        access.CloseEventWithKey<AnalyticsSchema>(shop);
        // Closing a key again returns null and sends nothing, whereas looking up a closed key
        // throws.
        Assert.Null(access.CloseEventWithKey<AnalyticsSchema>(shop));
        AnalyticsSchema sent = Assert.Single(provider.Events);
        Assert.Equal("shop_cosmetic", sent.EventName);
        Assert.Equal(250, sent.Parameters["int_0"]);
        Assert.Throws<KeyNotFoundException>(() => access.GetOrJoinEventWithKey<AnalyticsSchema>(shop));
    }

    [Fact]
    public void GetOrJoinEventReturnsTheOneOpenEventOfItsType()
    {
        var manager = new AnalyticsManager();
        manager.Initialise([]);
        OfferedCount first = manager.GetOrJoinEvent<OfferedCount>();
        Assert.Same(first, manager.GetOrJoinEvent<OfferedCount>());
    }

    [Fact]
    public void TheLocalProviderAppendsOneJsonObjectPerEvent()
    {
        // A folder not made yet: the provider makes it.
        using var temp = new TempDirectory("analytics");
        string directory = Path.Combine(temp.Path, "data");
        string path = Path.Combine(directory, LocalAnalyticsProvider.FILE_NAME);
        // The offset is two hours ahead of UTC, so 03:04:05.678 here must be written as
        // 01:04:05.678Z.
        var time = new DateTimeOffset(2024, 1, 2, 3, 4, 5, 678, TimeSpan.FromHours(2));
        var provider = new LocalAnalyticsProvider(path, () => time, _ => { });
        var mixed = new AnalyticsSchema("mixed");
        mixed.SetParameter("flag", true);
        mixed.SetParameter("ratio", 0.5f);
        // Above int.MaxValue (2,147,483,647), so it passes only if longs are written at full
        // width.
        mixed.SetParameter("big", 3_000_000_000L);
        mixed.SetParameter("text", "a \"quote\"");

        provider.LogEvent(new GameLevelProgressSchema(1, 2, GameLevelProgressSchema.ProgressState.COMPLETE));
        provider.LogEvent(mixed);

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using JsonDocument first = JsonDocument.Parse(lines[0]);
        Assert.Equal("game_level_progress", first.RootElement.GetProperty("event").GetString());
        Assert.Equal(1, first.RootElement.GetProperty("parameters").GetProperty("game_level_value").GetInt32());
        Assert.Equal("complete", first.RootElement.GetProperty("parameters").GetProperty("game_stage_context").GetString());
        Assert.Equal("2024-01-02T01:04:05.678Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("{\"flag\":true,\"ratio\":0.5,\"big\":3000000000,\"text\":\"a \\u0022quote\\u0022\"}",
            JsonDocument.Parse(lines[1]).RootElement.GetProperty("parameters").GetRawText());
    }

    [Fact]
    public void AnUnwritableLogFileIsReportedOnceAndDoesNotStopTheGame()
    {
        using var temp = new TempDirectory("analytics");
        // A file stands where the log's folder would have to be, so the log can be neither created
        // nor opened.
        string blocker = Path.Combine(temp.Path, "blocker");
        File.WriteAllText(blocker, "a file where a directory should be");
        var log = new List<string>();
        var provider = new LocalAnalyticsProvider(Path.Combine(blocker, "analytics.jsonl"), () => DateTimeOffset.UnixEpoch, log.Add);
        provider.LogEvent(new PlayerCreatedSchema());
        // This write fails too, yet the log must still hold one message; an exception escaping
        // either call would fail the test.
        provider.LogEvent(new PlayerCreatedSchema());
        Assert.Single(log);
    }
}
