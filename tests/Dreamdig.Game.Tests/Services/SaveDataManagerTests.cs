/*
 * Tests SaveDataManager against real preference stores in temporary folders: how keys and values
 * are encoded, how buckets are registered, and what happens to old or damaged data. Most tests
 * build a manager with NewStore, write through it and Save, then either build a second manager
 * over the same preferences, which acts as a restart, or decode the stored entry with StoredTable.
 * Tests of damaged or old data go the other way: they put an entry or a preference in place first,
 * because the manager reads and migrates its buckets while it is being initialised.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Dreamdig.Engine.Storage;
using HXCore;
using HXGameplay;

namespace Dreamdig.Game.Tests.Services;

public class SaveDataManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this list holds only the stores of
    /// the running test, and Dispose can release them all even when an assertion has failed.
    /// </summary>
    private readonly List<TempPreferences> m_preferences = [];

    /// <summary>A fresh preference store in a folder of its own, removed when the test ends.</summary>
    private TempPreferences NewPreferences()
    {
        var preferences = new TempPreferences();
        m_preferences.Add(preferences);
        return preferences;
    }

    public void Dispose()
    {
        foreach (TempPreferences preferences in m_preferences)
        {
            preferences.Dispose();
        }
    }

    /// <summary>
    /// The base key used by most tests; its stored text is "simple_bank_money", which some tests
    /// write out literally to pin the saved format.
    /// </summary>
    private const string BANK = BucketGameplaySubmodule.SIMPLE_BANK_MONEY;

    /// <summary>
    /// Returns a manager that has already loaded its buckets, so whatever a test wants it to find
    /// must be in the preferences before this call. Without a log list, messages go to a throwaway
    /// one. The version ends up in each entry the manager writes, which lets a test tell who wrote
    /// it.
    /// </summary>
    private static SaveDataManager NewStore(PreferenceStore preferences, List<string>? log = null, string version = ServiceLayerFixture.VERSION)
    {
        var store = new SaveDataManager(preferences, version, (log ?? []).Add);
        store.Initialise(ServiceLayerFixture.GameBucketFactory);
        return store;
    }

    /// <summary>
    /// Undoes the saved format step by step without the manager's help: the entry's "data" member
    /// is base64, then gzip, then a UTF-8 JSON object. Because it reads the preferences and not the
    /// manager, Save must come first. It throws if the key is missing or the entry has no "data"
    /// text.
    /// </summary>
    private static Dictionary<string, JsonElement> StoredTable(PreferenceStore preferences, string storageKey)
    {
        using JsonDocument entry = JsonDocument.Parse(preferences.GetString(storageKey, ""));
        byte[] zipped = Convert.FromBase64String(entry.RootElement.GetProperty("data").GetString()!);
        using var gzip = new GZipStream(new MemoryStream(zipped), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(reader.ReadToEnd())!;
    }

    /// <summary>
    /// No separator is put between the two parts: "simple_bank_money" with the sub-key "gems" is
    /// stored as "simple_bank_moneygems", and a null sub-key leaves the base key as it is. Adding a
    /// separator would make existing saves unreadable.
    /// </summary>
    [Theory]
    [InlineData(null, "simple_bank_money")]
    [InlineData("", "simple_bank_money")]
    [InlineData("gems", "simple_bank_moneygems")]
    public void FullKeyIsTheBaseKeyFollowedDirectlyByTheSubKey(string? subKey, string storedKey)
    {
        PreferenceStore preferences = NewPreferences().Store;
        SaveDataManager store = NewStore(preferences);
        store.SetInt(BANK, 250, subKey);
        store.Save();

        Assert.Equal(250, store.GetInt(BANK, 0, subKey));
        Dictionary<string, JsonElement> table = StoredTable(preferences, BucketGameplaySubmodule.BUCKET_KEY);
        // Also shows that a table holds just the keys that were set, not the other registered
        // ones.
        Assert.Equal([storedKey], table.Keys);
        Assert.Equal(250, table[storedKey].GetInt32());
    }

    /// <summary>
    /// The stored 2 reads as false even though the default is true, so a bool is not simply
    /// "anything but zero". The default comes back only when the key is absent, as with the sub-key
    /// "absent".
    /// </summary>
    [Fact]
    public void BoolsAreStoredAsTheIntegersOneAndZero()
    {
        PreferenceStore preferences = NewPreferences().Store;
        SaveDataManager store = NewStore(preferences);
        store.SetBool("MUSIC_ENABLED", true);
        store.SetBool("SFX_ENABLED", false);
        store.SetInt("haptic_enabled", 2);
        store.Save();

        Assert.True(store.GetBool("MUSIC_ENABLED", false));
        Assert.False(store.GetBool("SFX_ENABLED", true));
        Assert.Equal(1, store.GetInt("MUSIC_ENABLED", -1));
        Assert.False(store.GetBool("haptic_enabled", true));
        Assert.True(store.GetBool("haptic_enabled", true, "absent"));
        Assert.Equal(JsonValueKind.Number, StoredTable(preferences, ServiceLayerBuckets.AUDIO)["MUSIC_ENABLED"].ValueKind);
    }

    /// <summary>
    /// 3,000,000,000 is above the int limit of 2,147,483,647, so the table holds it as a JSON
    /// string instead of a number. long.MinValue covers the lower end of the range.
    /// </summary>
    [Fact]
    public void LongsBeyondThirtyTwoBitsAreKeptAsDecimalTextAndReadBackExactly()
    {
        PreferenceStore preferences = NewPreferences().Store;
        SaveDataManager store = NewStore(preferences);
        store.SetLong(BANK, 3_000_000_000L);
        store.SetLong(BANK, long.MinValue, "min");
        store.Save();

        Assert.Equal("3000000000", StoredTable(preferences, BucketGameplaySubmodule.BUCKET_KEY)[BANK].GetString());
        SaveDataManager reloaded = NewStore(preferences);
        Assert.Equal(3_000_000_000L, reloaded.GetLong(BANK, 0));
        Assert.Equal(long.MinValue, reloaded.GetLong(BANK, 0, "min"));

        // Text that is not a number gives the caller's default instead of an exception.
        reloaded.SetString(BANK, "lots");
        Assert.Equal(-5, reloaded.GetLong(BANK, -5));
    }

    /// <summary>
    /// Each value is read by a second manager, so it has been through the whole encoding. The
    /// floats are compared exactly, without a tolerance, and infinity has to survive although JSON
    /// has no number for it.
    /// </summary>
    [Fact]
    public void FloatsStringsListsAndDictionariesSurviveASaveAndReload()
    {
        PreferenceStore preferences = NewPreferences().Store;
        SaveDataManager store = NewStore(preferences);
        store.SetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, 0.1f, "speed");
        store.SetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, 2f, "whole");
        store.SetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, float.PositiveInfinity, "endless");
        store.SetString(BucketGameplaySubmodule.CURRENT_COSMETIC_ITEM, "hat \"red\" ü", "slot0");
        store.SetList(BucketGameplaySubmodule.UNLOCKED_ITEMS, ["hat", "scarf"], "slot0");
        store.SetDictionary(BucketGameplaySubmodule.UPGRADE_PURCHASED, new Dictionary<string, int> { ["speed"] = 3, ["size"] = 1 });
        store.Save();

        SaveDataManager reloaded = NewStore(preferences);
        Assert.Equal(0.1f, reloaded.GetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, 0f, "speed"));
        Assert.Equal(2f, reloaded.GetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, 0f, "whole"));
        Assert.Equal(float.PositiveInfinity, reloaded.GetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, 0f, "endless"));
        Assert.Equal("hat \"red\" ü", reloaded.GetString(BucketGameplaySubmodule.CURRENT_COSMETIC_ITEM, "", "slot0"));
        Assert.Equal(["hat", "scarf"], reloaded.GetList<string>(BucketGameplaySubmodule.UNLOCKED_ITEMS, "slot0"));
        Assert.Equal(new Dictionary<string, int> { ["speed"] = 3, ["size"] = 1 },
            reloaded.GetDictionary<string, int>(BucketGameplaySubmodule.UPGRADE_PURCHASED));

        Dictionary<string, JsonElement> table = StoredTable(preferences, BucketGameplaySubmodule.BUCKET_KEY);
        // Lists and dictionaries are stored as JSON text inside the table. A list is wrapped in
        // "savedList"; a dictionary becomes two parallel arrays, so "speed" at position 0 belongs
        // to 3 and "size" at position 1 to 1.
        Assert.Equal("{\"savedList\":[\"hat\",\"scarf\"]}", table["unlocked_itemsslot0"].GetString());
        Assert.Equal("{\"key\":[\"speed\",\"size\"],\"value\":[3,1]}", table["upgrade_purchased"].GetString());
        // The raw text is checked because a whole float must keep its decimal point: 2f is written
        // as 2.0, not 2.
        Assert.Equal("2.0", table["upgrade_decaywhole"].GetRawText());
    }

    /// <summary>
    /// Holds public fields, not properties. Their names and their order appear in the expected
    /// JSON, so renaming or reordering them breaks the test below.
    /// </summary>
    private sealed class Competitor
    {
        public string m_competitorName = "";
        public int m_tournamentBadgeID;
    }

    [Fact]
    public void ListsOfRecordsAreCompactJsonOfTheirFieldsInDeclarationOrder()
    {
        SaveDataManager store = NewStore(NewPreferences().Store);
        store.SetList(BANK, new[]
        {
            new Competitor { m_competitorName = "Aiden", m_tournamentBadgeID = -1 },
            new Competitor { m_competitorName = "Alex", m_tournamentBadgeID = 2 },
        }, "records");

        // Reading the list with GetString exposes the exact JSON. Save is not needed, since the
        // manager answers from its own memory.
        Assert.Equal("{\"savedList\":[{\"m_competitorName\":\"Aiden\",\"m_tournamentBadgeID\":-1},{\"m_competitorName\":\"Alex\",\"m_tournamentBadgeID\":2}]}",
            store.GetString(BANK, "", "records"));
        List<Competitor> read = store.GetList<Competitor>(BANK, "records");
        Assert.Equal([("Aiden", -1), ("Alex", 2)], read.Select(c => (c.m_competitorName, c.m_tournamentBadgeID)));
    }

    /// <summary>
    /// Covers both ways to get an empty list: the key was never set, and the key holds text that is
    /// not JSON. Neither gives null or throws.
    /// </summary>
    [Fact]
    public void MissingOrUnreadableListsReadAsEmpty()
    {
        SaveDataManager store = NewStore(NewPreferences().Store);
        Assert.Empty(store.GetList<string>(BucketGameplaySubmodule.SEEN_ITEMS, "slot0"));
        store.SetString(BucketGameplaySubmodule.SEEN_ITEMS, "not json", "slot0");
        Assert.Empty(store.GetList<string>(BucketGameplaySubmodule.SEEN_ITEMS, "slot0"));
    }

    [Theory]
    [InlineData(XPromoBucketLLE.IMPRESSIONS_COUNTER)]
    [InlineData("never_registered")]
    public void KeysOfBucketsThatWereNotCreatedReadTheirDefaultsAndDropWrites(string key)
    {
        PreferenceStore preferences = NewPreferences().Store;
        // The preference store does hold 9 under this key, yet -1 must be read: the fallback to
        // old preferences applies only to keys that a created bucket has registered.
        preferences.SetInt(key, 9);
        SaveDataManager store = NewStore(preferences);
        store.SetInt(key, 4);
        store.SetString(key, "x", "sub");
        store.SetList(key, ["a"]);

        Assert.Equal(-1, store.GetInt(key, -1));
        Assert.Equal("d", store.GetString(key, "d", "sub"));
        Assert.Empty(store.GetList<string>(key));
        // The three writes must not have landed in some other bucket either.
        Assert.DoesNotContain(store.Buckets, b => b.Data.Count > 0);
    }

    [Fact]
    public void RegisteringABaseKeyTwiceFailsAtStartUpNamingTheKeyAndBothBuckets()
    {
        var store = new SaveDataManager(NewPreferences().Store, "1", _ => { });
        // The second bucket has its own storage key but claims the base key "simple_bank_money",
        // which the gameplay submodule already registers. A base key has to lead to one bucket, so
        // Initialise throws. DelegateFrom is used because NewStore offers no way to choose the
        // buckets.
        var buckets = new DelegateFrom(new BucketGameplaySubmodule(), new ServiceBucket("BUCKET_CLASH", "simple_bank_money"));

        var error = Assert.Throws<InvalidOperationException>(() => store.Initialise(buckets));
        Assert.Contains("\"simple_bank_money\"", error.Message);
        Assert.Contains(BucketGameplaySubmodule.BUCKET_KEY, error.Message);
        Assert.Contains("BUCKET_CLASH", error.Message);
    }

    /// <summary>
    /// Here the storage keys clash, not the base keys, and that is no error: AddBucket returns
    /// false and the first bucket stays.
    /// </summary>
    [Fact]
    public void ABucketWhoseStorageKeyIsTakenIsIgnoredUnlessReplacementIsAsked()
    {
        SaveDataManager store = NewStore(NewPreferences().Store);
        var second = new ServiceBucket(BucketGameplay.BUCKET_KEY, "other");
        int count = store.Buckets.Count;

        Assert.False(store.AddBucket(second));
        Assert.IsType<BucketGameplay>(store.GetBucket(BucketGameplay.BUCKET_KEY));
        Assert.True(store.AddBucket(second, replaceExisting: true));
        Assert.Same(second, store.GetBucket(BucketGameplay.BUCKET_KEY));
        // An unchanged count shows that the new bucket took the old one's place and was not added
        // beside it.
        Assert.Equal(count, store.Buckets.Count);
    }

    /// <summary>
    /// The list is compared in order, so inserting or moving a bucket means updating it here.
    /// </summary>
    [Fact]
    public void BucketsAreCreatedServiceLayerFirstThenTheGameSubmoduleThenTheGame()
    {
        SaveDataManager store = NewStore(NewPreferences().Store);
        Assert.Equal(
            [
                ServiceLayerBuckets.DEVICE, ServiceLayerBuckets.USE_STATS, ServiceLayerBuckets.DEBUG,
                ServiceLayerBuckets.GAME_CORE, ServiceLayerBuckets.CORE, ServiceLayerBuckets.AUDIO,
                ServiceLayerBuckets.HAPTICS, ServiceLayerBuckets.ANALYTICS_LOCAL_STORAGE, ServiceLayerBuckets.ANALYTICS,
                ServiceLayerBuckets.ATTRIBUTION, BucketGameplaySubmodule.BUCKET_KEY, BucketGameplay.BUCKET_KEY,
                XPromoBucket.BUCKET_KEY, BucketTournaments.BUCKET_KEY,
            ],
            store.Buckets.Select(b => b.GetBucketKey()));
        Assert.Equal(23, BucketGameplaySubmodule.KEYS.Distinct().Count());
        // These texts are part of the saved data, exactly as spelled. Changing one would cut
        // existing saves off from their values.
        Assert.Contains("equiped_items", BucketGameplaySubmodule.KEYS);
        Assert.Contains("upgrade_unafford_cost", BucketGameplaySubmodule.KEYS);
    }

    [Fact]
    public void TheOnDiskEntryIsVersionedGzippedBase64JsonAndRoundTrips()
    {
        PreferenceStore preferences = NewPreferences().Store;
        SaveDataManager store = NewStore(preferences);
        store.SetInt(ProgressManager.LEVEL_INDEX_KEY, 4);
        store.SetInt(ProgressManager.STAGE_INDEX_KEY, 2);
        store.Save();

        using JsonDocument entry = JsonDocument.Parse(preferences.GetString(ServiceLayerBuckets.GAME_CORE, ""));
        // Fixes the member names and their order, as the enumeration follows the text of the
        // entry.
        Assert.Equal(["version", "compressed", "data"], entry.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(ServiceLayerFixture.VERSION, entry.RootElement.GetProperty("version").GetString());
        Assert.True(entry.RootElement.GetProperty("compressed").GetBoolean());
        Dictionary<string, JsonElement> table = StoredTable(preferences, ServiceLayerBuckets.GAME_CORE);
        Assert.Equal(4, table[ProgressManager.LEVEL_INDEX_KEY].GetInt32());
        Assert.Equal(2, table[ProgressManager.STAGE_INDEX_KEY].GetInt32());

        // The same data must also be readable by a new manager, not only by the decoding in this
        // class.
        SaveDataManager reloaded = NewStore(preferences);
        Assert.Equal(4, reloaded.GetInt(ProgressManager.LEVEL_INDEX_KEY, 0));
        Assert.Equal(2, reloaded.GetInt(ProgressManager.STAGE_INDEX_KEY, 0));
    }

    /// <summary>
    /// Two plain forms are accepted: a table with no "compressed" member at all, and one where it
    /// is false and sits among the values. The bank's "1200" is text, the way a long is stored, and
    /// reads as 1200.
    /// </summary>
    [Fact]
    public void AnEntryThatIsNotMarkedCompressedIsTheTableItself()
    {
        PreferenceStore preferences = NewPreferences().Store;
        preferences.SetString(BucketGameplaySubmodule.BUCKET_KEY, "{\"simple_bank_money\":\"1200\",\"upgrade_decayspeed\":0.5}");
        preferences.SetString(ServiceLayerBuckets.GAME_CORE, "{\"compressed\":false,\"progress_manager_level_index\":3}");
        SaveDataManager store = NewStore(preferences);

        Assert.Equal(1200L, store.GetLong(BANK, 0));
        Assert.Equal(0.5f, store.GetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, 0f, "speed"));
        Assert.Equal(3, store.GetInt(ProgressManager.LEVEL_INDEX_KEY, 0));
    }

    /// <summary>
    /// The version serves as a marker: everything is first saved as 1.0.0, then a second manager
    /// saves as 2.0.0, so an entry that says 2.0.0 was rewritten by the second Save. Only the
    /// bucket holding the bank may say so.
    /// </summary>
    [Fact]
    public void TheFirstSaveWritesEveryBucketAndLaterSavesOnlyTheChangedOnes()
    {
        var files = NewPreferences();
        SaveDataManager first = NewStore(files.Store, version: "1.0.0");
        first.Save();
        // Buckets with no values are written as well. Reopening the store checks what was
        // persisted, not what the first instance still remembers.
        Assert.All(first.Buckets, b => Assert.True(files.Reopen().HasKey(b.GetBucketKey()), b.GetBucketKey()));

        SaveDataManager store = NewStore(files.Reopen(), version: "2.0.0");
        store.SetInt(BANK, 1);
        store.DeleteKey(BucketGameplaySubmodule.CURRENT_COSMETIC_ITEM, "absent");
        store.Save();

        PreferenceStore saved = files.Reopen();
        string[] rewritten = store.Buckets.Select(b => b.GetBucketKey())
            .Where(key => JsonDocument.Parse(saved.GetString(key, "")).RootElement.GetProperty("version").GetString() == "2.0.0")
            .ToArray();
        Assert.Equal([BucketGameplaySubmodule.BUCKET_KEY], rewritten);
    }

    /// <summary>
    /// Values once kept directly in the preferences are found under the full key, so base key and
    /// sub-key "speed" lead to "upgrade_decayspeed". A value set through the manager then wins over
    /// the old one: 41 instead of 40.
    /// </summary>
    [Fact]
    public void ValuesFromBeforeBucketsAreReadFromThePreferenceStoreUntilTheKeyIsDeleted()
    {
        PreferenceStore preferences = NewPreferences().Store;
        preferences.SetInt("simple_bank_money", 40);
        preferences.SetFloat("upgrade_decayspeed", 0.25f);
        preferences.SetString("current_cosmetic", "cap");
        preferences.SetInt("MUSIC_ENABLED", 0);
        SaveDataManager store = NewStore(preferences);

        Assert.Equal(40, store.GetInt(BANK, 0));
        Assert.Equal(0.25f, store.GetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, 0f, "speed"));
        Assert.Equal("cap", store.GetString(BucketGameplaySubmodule.CURRENT_COSMETIC_ITEM, ""));
        Assert.False(store.GetBool("MUSIC_ENABLED", true));

        store.SetInt(BANK, 41);
        Assert.Equal(41, store.GetInt(BANK, 0));

        // A deleted key must read its default, not come back from the old preference.
        store.DeleteKey(BucketGameplaySubmodule.CURRENT_COSMETIC_ITEM);
        Assert.Equal("", store.GetString(BucketGameplaySubmodule.CURRENT_COSMETIC_ITEM, ""));
        // The old preference itself must go; otherwise the next read would fall back to "cap"
        // again.
        Assert.False(preferences.HasKey("current_cosmetic"));
    }

    /// <summary>
    /// The cases break at different stages: text that is not JSON, JSON that is not an object, data
    /// that cannot be unpacked, no data at all, an escape that is half a surrogate pair, and a
    /// table cut off before its end.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":\"1\",\"compressed\":true,\"data\":\"%%% not base64 %%%\"}")]
    [InlineData("{\"version\":\"1\",\"compressed\":true,\"data\":\"aGVsbG8gd29ybGQ=\"}")]
    [InlineData("{\"version\":\"1\",\"compressed\":true}")]
    [InlineData("{\"version\":\"1\",\"compressed\":true,\"data\":\"a\\ud800\"}")]
    [InlineData("{\"simple_bank_money\": 5")]
    public void AnUnreadableEntryStartsItsBucketEmptyAndIsKeptAside(string corrupt)
    {
        PreferenceStore preferences = NewPreferences().Store;
        SaveDataManager first = NewStore(preferences);
        first.SetInt(ProgressManager.LEVEL_INDEX_KEY, 6);
        // Saving first gives the other buckets good entries, so the level read below can show that
        // the damage stays within one bucket.
        first.Save();
        preferences.SetString(BucketGameplaySubmodule.BUCKET_KEY, corrupt);

        var log = new List<string>();
        SaveDataManager store = NewStore(preferences, log);

        string line = Assert.Single(log);
        Assert.Contains(BucketGameplaySubmodule.BUCKET_KEY, line);
        // The copy must equal the broken text exactly, so nothing the player had is lost when the
        // bucket is saved again.
        Assert.Equal(corrupt, preferences.GetString(BucketGameplaySubmodule.BUCKET_KEY + ".corrupt", ""));
        Assert.Equal(0, store.GetInt(BANK, 0));
        Assert.Equal(6, store.GetInt(ProgressManager.LEVEL_INDEX_KEY, 0));

        // Playing on replaces the broken entry with a good one; the copy stays.
        store.SetInt(BANK, 10);
        store.Save();
        Assert.Equal(10, NewStore(preferences).GetInt(BANK, 0));
        Assert.Equal(corrupt, preferences.GetString(BucketGameplaySubmodule.BUCKET_KEY + ".corrupt", ""));
    }

    /// <summary>One member a bucket cannot hold costs only that member; it stays in the bucket as text under its own name.</summary>
    [Theory]
    [InlineData("{\"nested\":1}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("NaN")]
    [InlineData("\"a\\ud800b\"")]
    public void AMemberABucketCannotHoldIsKeptAsideAndTheRestOfTheBucketIsRead(string damaged)
    {
        PreferenceStore preferences = NewPreferences().Store;
        // The damaged value is spliced in as raw JSON, not as a quoted string. NaN is not valid in
        // standard JSON, yet the members before it must still be read.
        string table = "{\"simple_bank_money\":400,\"current_cosmetic\":\"cap\",\"upgrade_decay\":" + damaged + "}";
        preferences.SetString(BucketGameplaySubmodule.BUCKET_KEY, EntryOf(table));

        var log = new List<string>();
        SaveDataManager store = NewStore(preferences, log);

        Assert.Equal(400, store.GetInt(BANK, 0));
        Assert.Equal("cap", store.GetString(BucketGameplaySubmodule.CURRENT_COSMETIC_ITEM, ""));
        // The damaged key counts as absent, so the default passed here is returned.
        Assert.Equal(0.5f, store.GetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, 0.5f));
        Assert.Contains(log, l => l.Contains("upgrade_decay") && l.Contains("upgrade_decay.corrupt"));
        // The bucket as a whole counts as readable, so no copy of the entire entry is made.
        Assert.False(preferences.HasKey(BucketGameplaySubmodule.BUCKET_KEY + ".corrupt"));

        store.SetInt(BANK, 500);
        store.Save();
        Dictionary<string, JsonElement> saved = StoredTable(preferences, BucketGameplaySubmodule.BUCKET_KEY);
        // The member is saved as a string holding its original JSON text: the array [1,2] comes
        // back as the text "[1,2]", and a damaged string keeps its quotes and its escape.
        Assert.Equal(damaged, saved["upgrade_decay.corrupt"].GetString());
        Assert.Equal(500, saved[BANK].GetInt32());
    }

    /// <summary>
    /// 1e39 is above the largest float, about 3.4e38, and the 30-digit integer has more digits than
    /// a float can keep. Converting either on load and writing it back would change the player's
    /// data, so the original number text has to survive.
    /// </summary>
    [Fact]
    public void AStoredNumberAFloatCannotHoldIsWrittenBackUnchangedAndReadsTheDefault()
    {
        PreferenceStore preferences = NewPreferences().Store;
        preferences.SetString(BucketGameplaySubmodule.BUCKET_KEY, EntryOf("{\"upgrade_decay\":1e39,\"upgrade_decayfine\":123456789012345678901234567890}"));
        SaveDataManager store = NewStore(preferences);
        Assert.Equal(2f, store.GetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, 2f));

        // Changes something in the same bucket so that Save really rewrites the entry; otherwise
        // the check could pass on the untouched text.
        store.SetInt(BANK, 1);
        store.Save();
        string table = BucketEntryCodec.EncodeTable(BucketEntryCodec.DecodeEntry(preferences.GetString(BucketGameplaySubmodule.BUCKET_KEY, "")));
        Assert.Contains("\"upgrade_decay\":1e39", table);
        Assert.Contains("\"upgrade_decayfine\":123456789012345678901234567890", table);
    }

    [Fact]
    public void ABucketStoredAsANumberIsKeptAsideNotDropped()
    {
        var temp = NewPreferences();
        // The file is written directly, to put a bare JSON number where an entry's text is
        // expected, and is then loaded by reopening the store.
        File.WriteAllText(temp.FilePath, "{\"" + BucketGameplaySubmodule.BUCKET_KEY + "\": 42}");
        PreferenceStore preferences = temp.Reopen();
        var log = new List<string>();
        SaveDataManager store = NewStore(preferences, log);
        store.SetInt(BANK, 3);
        store.Save();

        Assert.Contains(log, l => l.Contains(BucketGameplaySubmodule.BUCKET_KEY));
        // The copy is still the number 42, not the text "42". The check reads the file itself, so
        // it also depends on the space after the colon.
        Assert.Contains("\"" + BucketGameplaySubmodule.BUCKET_KEY + ".corrupt\": 42", File.ReadAllText(temp.FilePath));
        Assert.Equal(3, NewStore(temp.Reopen()).GetInt(BANK, 0));
    }

    [Fact]
    public void ADecompressionBombIsRefusedAndKeptAside()
    {
        PreferenceStore preferences = NewPreferences().Store;
        // One byte over the limit is enough to be refused. The zeros compress to very little, so
        // the size can only be noticed while unpacking, not from the length of the entry.
        string bomb = CompressedEntry(new byte[BucketEntryCodec.MAX_TABLE_BYTES + 1]);
        preferences.SetString(BucketGameplaySubmodule.BUCKET_KEY, bomb);
        var log = new List<string>();
        SaveDataManager store = NewStore(preferences, log);

        Assert.Contains(log, l => l.Contains("MB"));
        // An oversized table is treated like any unreadable entry: kept aside whole, with the
        // bucket starting empty.
        Assert.Equal(bomb, preferences.GetString(BucketGameplaySubmodule.BUCKET_KEY + ".corrupt", ""));
        Assert.Equal(0, store.GetInt(BANK, 0));
    }

    /// <summary>
    /// Wraps table text as a compressed entry without BucketEntryCodec, so a test can store JSON
    /// that may be malformed.
    /// </summary>
    internal static string EntryOf(string table) => CompressedEntry(Encoding.UTF8.GetBytes(table));

    internal static string CompressedEntry(byte[] table)
    {
        using var zipped = new MemoryStream();
        // The inner block closes the gzip stream before the bytes are taken, because the end of
        // the compressed data is written only on closing. ToArray still works on the memory stream
        // that is closed along with it.
        using (var gzip = new GZipStream(zipped, CompressionLevel.Fastest))
        {
            gzip.Write(table);
        }
        return "{\"version\":\"1\",\"compressed\":true,\"data\":\"" + Convert.ToBase64String(zipped.ToArray()) + "\"}";
    }

    [Fact]
    public void ALaterCorruptionDoesNotOverwriteTheCopyOfAnEarlierOne()
    {
        PreferenceStore preferences = NewPreferences().Store;
        preferences.SetString(BucketGameplay.BUCKET_KEY, "first broken");
        // Loading moves the broken text aside, and Save then puts a good entry in its place, so
        // the next SetString is a separate, second corruption.
        NewStore(preferences).Save();
        preferences.SetString(BucketGameplay.BUCKET_KEY, "second broken");
        NewStore(preferences).Save();
        // Loads the good entry once more; both copies must still be there afterwards.
        NewStore(preferences);

        Assert.Equal("first broken", preferences.GetString("BUCKET_GAMEPLAY.corrupt", ""));
        // As ".corrupt" is already taken, the second copy gets the suffix ".corrupt.1".
        Assert.Equal("second broken", preferences.GetString("BUCKET_GAMEPLAY.corrupt.1", ""));
    }

    [Fact]
    public void MigrationMovesTheOldProgressKeysOnceAndDeletesThem()
    {
        PreferenceStore preferences = NewPreferences().Store;
        // An older save, in which level and stage still sit in the gameplay submodule's bucket.
        // Stage 0 is there to show that a zero is moved like any other value: reading it with the
        // default -1 tells "moved" from "missing".
        var table = new Dictionary<string, BucketValue>
        {
            [BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL] = BucketValue.Integer(7),
            [BucketGameplaySubmodule.PROGRESS_MANAGER_STAGE] = BucketValue.Integer(0),
            [BANK] = BucketValue.Text("90"),
        };
        preferences.SetString(BucketGameplaySubmodule.BUCKET_KEY, BucketEntryCodec.EncodeEntry(table, "0.9"));

        SaveDataManager store = NewStore(preferences);
        Assert.Equal(7, store.GetInt(ProgressManager.LEVEL_INDEX_KEY, -1));
        Assert.Equal(0, store.GetInt(ProgressManager.STAGE_INDEX_KEY, -1));
        Assert.False(store.HasKey(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL));
        Assert.False(store.HasKey(BucketGameplaySubmodule.PROGRESS_MANAGER_STAGE));
        Assert.Equal(90L, store.GetLong(BANK, 0));

        // Going on to level 8 and loading again proves the move is not repeated, since a second
        // run would bring back 7. The old key must therefore be gone from the saved table too.
        store.SetInt(ProgressManager.LEVEL_INDEX_KEY, 8);
        store.Save();
        SaveDataManager later = NewStore(preferences);
        Assert.Equal(8, later.GetInt(ProgressManager.LEVEL_INDEX_KEY, -1));
        Assert.DoesNotContain(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, StoredTable(preferences, BucketGameplaySubmodule.BUCKET_KEY).Keys);
    }

    /// <summary>
    /// The old level lies directly in the preferences here, not in a bucket, so migration has to
    /// find it through the fallback.
    /// </summary>
    [Fact]
    public void MigrationFromAPreferenceKeptBeforeBucketsRunsOnlyOnce()
    {
        PreferenceStore preferences = NewPreferences().Store;
        preferences.SetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, 3);

        SaveDataManager store = NewStore(preferences);
        Assert.Equal(3, store.GetInt(ProgressManager.LEVEL_INDEX_KEY, -1));
        // No old stage existed, so none may be invented: the default -1 comes back, not 0.
        Assert.Equal(-1, store.GetInt(ProgressManager.STAGE_INDEX_KEY, -1));
        store.SetInt(ProgressManager.LEVEL_INDEX_KEY, 5);
        store.Save();

        // A result of 3 would mean that the old preference had been migrated a second time over
        // the newer level.
        Assert.Equal(5, NewStore(preferences).GetInt(ProgressManager.LEVEL_INDEX_KEY, -1));
    }

    /// <summary>
    /// Hands the manager a fixed list of buckets in the given order, in place of the game's own
    /// factory.
    /// </summary>
    private sealed class DelegateFrom : SaveDataManager.IDelegate
    {
        private readonly BucketBase[] m_buckets;

        public DelegateFrom(params BucketBase[] buckets)
        {
            m_buckets = buckets;
        }

        public void CreateProjectBuckets(List<BucketBase> bucketsToAdd) => bucketsToAdd.AddRange(m_buckets);
    }
}
