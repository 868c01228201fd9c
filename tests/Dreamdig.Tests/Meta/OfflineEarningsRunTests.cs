using System.Globalization;
using System.Text.Json;
using Dreamdig.Engine.Storage;
using Dreamdig.Tests.App;
using HXCore;
using HXGameplay;

namespace Dreamdig.Tests.Meta;

/// <summary>
/// The real executable, run twice over one data directory with the stored time stamp moved two hours
/// back in between: the second run welcomes the player back, and a click on COLLECT pays the hours away.
/// </summary>
public sealed class OfflineEarningsRunTests : IDisposable
{
    // The headless window is 540 x 960; COLLECT sits 100 px below its middle.
    private const string COLLECT_CLICK = "90 down 0.5 0.604\n92 up\n";

    private readonly TempDirectory m_dataDir = new("offline-run");

    private string PrefsPath => Path.Combine(m_dataDir.Path, PreferenceStore.FILE_NAME);

    public void Dispose() => m_dataDir.Dispose();

    [Fact]
    public void Two_hours_away_open_the_pop_up_and_collecting_pays_them_and_records_the_collect()
    {
        (int code, string err) = GameProcess.Run("--headless", "--frames", "30", "--data-dir", m_dataDir.Path);
        Assert.True(code == 0, err);
        long stamp = MoveStampBack(TimeSpan.FromHours(2));
        string script = Path.Combine(m_dataDir.Path, "collect.txt");
        File.WriteAllText(script, COLLECT_CLICK);

        (code, err) = GameProcess.Run("--headless", "--frames", "150", "--input", script, "--data-dir", m_dataDir.Path);

        Assert.True(code == 0, err);
        // Both runs start on the simulated calendar; the second looks at the stamp on its first frame.
        long away = HeadlessEpoch() - (stamp - 7200);
        long expected = Math.Min(away, UpgradeManager.MAX_TIME_AWAY) / 60 * 10;
        Dictionary<string, BucketValue> table = Gameplay();
        Assert.True(table[BucketGameplaySubmodule.SIMPLE_BANK_MONEY].TryGetLong(out long money));
        Assert.Equal(expected, money);
        Assert.True(expected >= 1190, $"two hours at 10 coins a minute, less the first run's second: {expected}");
        string[] lines = File.ReadAllLines(Path.Combine(m_dataDir.Path, LocalAnalyticsProvider.FILE_NAME));
        JsonElement collect = Assert.Single(lines.Select(l => JsonDocument.Parse(l).RootElement), e => e.GetProperty("event").GetString() == "player_interaction"
            && e.GetProperty("parameters").GetProperty("system").GetString() == "reward_offline_earnings");
        Assert.Equal("COLLECT", collect.GetProperty("parameters").GetProperty("action").GetString());
        Assert.Equal(expected, collect.GetProperty("parameters").GetProperty("value").GetInt64());
    }

    private static long HeadlessEpoch() => Dreamdig.Engine.HeadlessHost.SIMULATED_EPOCH.ToUnixTimeSeconds();

    private Dictionary<string, BucketValue> Gameplay()
    {
        PreferenceStore prefs = PreferenceStore.Open(PrefsPath);
        return BucketEntryCodec.DecodeEntry(prefs.GetString(BucketGameplaySubmodule.BUCKET_KEY, ""));
    }

    /// <summary>Rewrites the stored stamp <paramref name="by"/> earlier; returns the stamp the first run wrote.</summary>
    private long MoveStampBack(TimeSpan by)
    {
        PreferenceStore prefs = PreferenceStore.Open(PrefsPath);
        string entry = prefs.GetString(BucketGameplaySubmodule.BUCKET_KEY, "");
        Dictionary<string, BucketValue> table = BucketEntryCodec.DecodeEntry(entry);
        Assert.True(table[BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP].TryGetLong(out long stamp), "the first run wrote its stamp on quit");
        long moved = stamp - (long)by.TotalSeconds;
        table[BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP] = BucketValue.Text(moved.ToString(CultureInfo.InvariantCulture));
        using JsonDocument old = JsonDocument.Parse(entry);
        prefs.SetString(BucketGameplaySubmodule.BUCKET_KEY, BucketEntryCodec.EncodeEntry(table, old.RootElement.GetProperty("version").GetString()!));
        prefs.Save();
        return stamp;
    }
}
