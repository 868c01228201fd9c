using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Dreamdig.Engine.Storage;
using Dreamdig.Tests.App;
using HXCore;
using HXGameplay;

namespace Dreamdig.Tests.Flow;

/// <summary>The real executable, run headless twice over one data directory, as a player restarting the game.</summary>
public sealed class ServiceSpineRunTests : IDisposable
{
    private readonly TempDirectory m_dataDir = new("run");

    public void Dispose() => m_dataDir.Dispose();

    private string PrefsPath => Path.Combine(m_dataDir.Path, PreferenceStore.FILE_NAME);

    private void RunGame()
    {
        (int code, string err) = GameProcess.Run("--headless", "--frames", "120", "--data-dir", m_dataDir.Path);
        Assert.True(code == 0, err);
    }

    private void Seed(string storageKey, string entry)
    {
        PreferenceStore prefs = PreferenceStore.Open(PrefsPath);
        prefs.SetString(storageKey, entry);
        prefs.Save();
    }

    /// <summary>Decodes a bucket's stored entry by hand: JSON, then Base64, then gzip, then the table's JSON.</summary>
    private Dictionary<string, JsonElement> StoredTable(string storageKey)
    {
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        using JsonDocument entry = JsonDocument.Parse(prefs.RootElement.GetProperty(storageKey).GetString()!);
        Assert.Equal("0.1.0", entry.RootElement.GetProperty("version").GetString());
        Assert.True(entry.RootElement.GetProperty("compressed").GetBoolean());
        byte[] zipped = Convert.FromBase64String(entry.RootElement.GetProperty("data").GetString()!);
        using var gzip = new GZipStream(new MemoryStream(zipped), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(reader.ReadToEnd())!;
    }

    /// <summary>The stored sets of the shipped wardrobe's two inventories.</summary>
    private static readonly string[] WardrobeSets =
    [
        .. from inventory in new[] { "character_hat", "character_shirt" }
           from key in new[] { BucketGameplaySubmodule.UNLOCKED_ITEMS, BucketGameplaySubmodule.EQUIPPED_ITEMS, BucketGameplaySubmodule.SKIPPED_ITEMS, BucketGameplaySubmodule.SEEN_ITEMS }
           select key + inventory,
    ];

    [Fact]
    public void TwoRunsKeepTheBucketsOnDiskCountTwoBootsAndKeepTheProgress()
    {
        // An install from before the progress keys moved: its position sits under the old keys.
        Seed(BucketGameplaySubmodule.BUCKET_KEY, BucketEntryCodec.EncodeEntry(new Dictionary<string, BucketValue>
        {
            [BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL] = BucketValue.Integer(3),
            [BucketGameplaySubmodule.PROGRESS_MANAGER_STAGE] = BucketValue.Integer(1),
            [BucketGameplaySubmodule.SIMPLE_BANK_MONEY] = BucketValue.Text("5000000000"),
        }, "0.0.9"));

        RunGame();
        RunGame();

        Dictionary<string, JsonElement> gameCore = StoredTable(ServiceLayerBuckets.GAME_CORE);
        Assert.Equal(3, gameCore[ProgressManager.LEVEL_INDEX_KEY].GetInt32());
        Assert.Equal(1, gameCore[ProgressManager.STAGE_INDEX_KEY].GetInt32());

        Dictionary<string, JsonElement> submodule = StoredTable(BucketGameplaySubmodule.BUCKET_KEY);
        // Besides the coins, only the time stamp the offline earnings count from, written on quit, and the
        // wardrobe's sets as its first run left them.
        Assert.Equal(WardrobeSets.Append(BucketGameplaySubmodule.SIMPLE_BANK_MONEY).Append(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP).Order(),
            submodule.Keys.Order());
        Assert.Equal("5000000000", submodule[BucketGameplaySubmodule.SIMPLE_BANK_MONEY].GetString());
        Assert.Empty(StoredTable(BucketGameplay.BUCKET_KEY));

        Dictionary<string, JsonElement> stats = StoredTable(ServiceLayerBuckets.USE_STATS);
        Assert.Equal(2, stats[UseStatsManager.BOOT_COUNT].GetInt32());
        Assert.Equal("0.1.0", stats[UseStatsManager.ORIGINAL_INSTALL_VERSION].GetString());

        string[] events = File.ReadAllLines(Path.Combine(m_dataDir.Path, LocalAnalyticsProvider.FILE_NAME));
        // Beside the start-up SDK calls each run keeps locally, only the first launch's record.
        Assert.Equal(["player_created"], events.Select(line => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString())
            .Where(name => name != SdkCallSchema.EVENT_NAME));
    }

    [Fact]
    public void ARunWithACorruptBucketStartsAndLeavesTheCorruptTextRecoverable()
    {
        const string CORRUPT = "{\"version\":\"0.1.0\",\"compressed\":true,\"data\":\"H4sIAAAAAAAAA@@@ truncated";
        Seed(ServiceLayerBuckets.GAME_CORE, BucketEntryCodec.EncodeEntry(new Dictionary<string, BucketValue>
        {
            [ProgressManager.LEVEL_INDEX_KEY] = BucketValue.Integer(2),
        }, "0.1.0"));
        Seed(BucketGameplaySubmodule.BUCKET_KEY, CORRUPT);

        RunGame();

        PreferenceStore prefs = PreferenceStore.Open(PrefsPath);
        Assert.Equal(CORRUPT, prefs.GetString(BucketGameplaySubmodule.BUCKET_KEY + SaveDataManager.CORRUPT_SUFFIX, ""));
        // Nothing of the corrupt text is read back: the bucket holds only the quit's offline time stamp and
        // the wardrobe's sets of a first run.
        Assert.Equal(WardrobeSets.Append(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP).Order(), StoredTable(BucketGameplaySubmodule.BUCKET_KEY).Keys.Order());
        Assert.Equal(2, StoredTable(ServiceLayerBuckets.GAME_CORE)[ProgressManager.LEVEL_INDEX_KEY].GetInt32());
        string line = Assert.Single(File.ReadAllLines(Path.Combine(m_dataDir.Path, "log.txt")), l => l.Contains("could not be read"));
        Assert.Contains(BucketGameplaySubmodule.BUCKET_KEY, line);

        RunGame();
        Assert.Equal(CORRUPT, PreferenceStore.Open(PrefsPath).GetString(BucketGameplaySubmodule.BUCKET_KEY + SaveDataManager.CORRUPT_SUFFIX, ""));
        Assert.Equal(2, StoredTable(ServiceLayerBuckets.USE_STATS)[UseStatsManager.BOOT_COUNT].GetInt32());
    }
}
