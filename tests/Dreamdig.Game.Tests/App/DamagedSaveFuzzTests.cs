/*
 * Boots the headless game once to produce a baseline save, boots it again on a copy to learn which
 * entries survive a boot unchanged, then boots a few hundred damaged copies. For each case `Apply`
 * writes one damaged save and records the expected outcome in a `Damage` object, `BootAndQuit`
 * runs the game on that directory, and `Check` compares what the game saved with the baseline and
 * the record. One seeded generator drives every case in order, so a failing case number comes back
 * with the same damage on the next run.
 */
using System.IO.Compression;
using System.Text;
using Dreamdig.Engine;
using Dreamdig.Engine.Storage;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.App;

/// <summary>
/// Hundreds of saves damaged in the ways real files get damaged (cut short, edited by hand, replaced by a
/// directory, a pipe or a link to a device, a bucket that unpacks to gigabytes), each booted by the real
/// game: it must reach a playable stage in time, keep every intact entry exactly, and keep every damaged
/// entry aside rather than lose it.
/// </summary>
public sealed class DamagedSaveFuzzTests : IDisposable
{
    private const int CASES = 300;
    /// <summary>
    /// A fixed seed makes the run repeatable. The cases share one generator, so adding, removing or
    /// reordering a `random.Next` call changes the damage in the cases after it.
    /// </summary>
    private const int SEED = 20261225;
    /// <summary>
    /// Applies to each boot on its own, the baseline and control boots included, not to the whole
    /// run.
    /// </summary>
    private static readonly TimeSpan CASE_TIME_LIMIT = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Raw JSON text put in place of a value: shapes that are neither number nor string, words and
    /// numbers that are not valid JSON, and strings whose escapes name half of a surrogate pair.
    /// All are plain ASCII, so they pass through UTF-8 encoding and decoding unchanged.
    /// </summary>
    private static readonly string[] BAD_VALUES =
        ["{\"x\":1}", "[1,2]", "true", "false", "null", "NaN", "-Infinity", "\"a\\ud800b\"", "tru", "1e", "\"\\udc00\""];

    private readonly TempDirectory m_root = new("fuzz");

    public DamagedSaveFuzzTests()
    {
        DebugLog.EchoToStandardError = false;
    }

    public void Dispose() => m_root.Dispose();

    /// <summary>What one case did to the save, and what must be found after the game saved again.</summary>
    private sealed class Damage
    {
        /// <summary>
        /// Only feeds the label of a failing case; `Check` decides by the other members.
        /// </summary>
        public List<string> Applied { get; } = new();
        /// <summary>Top-level keys whose value was damaged: the saved file must hold the damaged bytes under key + ".corrupt".</summary>
        public Dictionary<string, byte[]> TopAside { get; } = new();
        /// <summary>Bucket members damaged: the saved bucket must hold their text under name + ".corrupt".</summary>
        public List<(string Bucket, string Member, string Raw)> MemberAside { get; } = new();
        /// <summary>Top-level keys no longer intact (damaged or set aside whole).</summary>
        public HashSet<string> Touched { get; } = new(StringComparer.Ordinal);
        /// <summary>The whole file was unreadable: it must have been moved aside.</summary>
        public string? FileKind { get; set; }
        /// <summary>
        /// The exact bytes the moved file must still have; null for the kinds built by
        /// `UnreadablePaths`, where only the move itself is checked.
        /// </summary>
        public byte[]? FileBytes { get; set; }
    }

    /// <summary>
    /// Works in three stages that depend on each other: baseline, control boot, damaged cases.
    /// Failures are collected rather than thrown at once, so one run can report up to five broken
    /// cases together with the damage that caused each.
    /// </summary>
    [Fact]
    [Trait("Category", "Fuzz")]
    public async Task Every_damaged_save_boots_to_a_playable_stage_and_loses_only_what_was_damaged()
    {
        string baselineDir = Path.Combine(m_root.Path, "baseline");
        Directory.CreateDirectory(baselineDir);
        await BootAndQuit(baselineDir);
        // Done after the game has quit, because it edits the finished file directly; these entries
        // have known values and are the targets of the top-level damage later.
        SeedExtras(Path.Combine(baselineDir, PreferenceStore.FILE_NAME));
        byte[] baseline = File.ReadAllBytes(Path.Combine(baselineDir, PreferenceStore.FILE_NAME));

        // A clean boot from the baseline shows which entries the game itself changes on every boot.
        string controlDir = Path.Combine(m_root.Path, "control");
        Directory.CreateDirectory(controlDir);
        File.WriteAllBytes(Path.Combine(controlDir, PreferenceStore.FILE_NAME), baseline);
        await BootAndQuit(controlDir);
        Dictionary<string, byte[]> before = Members(baseline);
        Dictionary<string, byte[]> control = Members(File.ReadAllBytes(Path.Combine(controlDir, PreferenceStore.FILE_NAME)));
        // An entry counts as stable only if its raw bytes are the same before and after an
        // undamaged boot. One the game rewrites at every start could not tell damage from normal
        // play, so it is left out of the intact checks.
        string[] stableKeys = before.Keys.Where(k => control.TryGetValue(k, out byte[]? v) && v.AsSpan().SequenceEqual(before[k])).ToArray();
        Dictionary<string, Dictionary<string, string>> stableMembers = StableBucketMembers(before, control);
        // Guards against an empty comparison: if even this entry were not stable, the later checks
        // on intact entries could pass without testing anything.
        Assert.Contains("extra_coins", stableKeys);

        var random = new Random(SEED);
        var failures = new List<string>();
        for (int i = 0; i < CASES && failures.Count < 5; i++)
        {
            string dir = Path.Combine(m_root.Path, "case" + i);
            Directory.CreateDirectory(dir);
            string prefs = Path.Combine(dir, PreferenceStore.FILE_NAME);
            Damage damage = Apply(random, baseline, prefs);
            string label = $"case {i} ({string.Join(", ", damage.Applied)})";
            try
            {
                await BootAndQuit(dir);
                Check(dir, damage, before, stableKeys, stableMembers);
            }
            catch (Exception e)
            {
                // Failed asserts, timeouts and exceptions from the game all arrive here as
                // exceptions, and the label tells which damage led to them.
                failures.Add($"{label}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Runs the synchronous game loop on a pool thread so the wait can end after the time limit: a
    /// boot that hangs gives a `TimeoutException` instead of blocking the test run. The save that
    /// `Check` reads is on disk once this returns.
    /// </summary>
    private static async Task BootAndQuit(string dataDir)
    {
        await Task.Run(() =>
        {
            HeadlessHost host = GameLauncher.CreateHeadless(dataDir);
            try
            {
                // `Exist` is tested first so that `Instance` is only used once there is a manager.
                // Playable means that a world is loaded and the start screen is showing, both in
                // the same frame.
                bool playable = host.RunUntil(() => GameManager.Exist && GameManager.Instance.CurrentWorld != null
                    && ScreenManager.Instance.GetCurrentScreen() is StartScreen, 120);
                Assert.True(playable, "no playable stage within 120 frames");
                // Reaching the stage is not enough: errors the runtime collected on the way also
                // fail the case.
                Assert.Empty(host.Runtime.HookErrors);
                host.Quit();
            }
            finally
            {
                // In a finally block because the next case creates a new host even when an assert
                // above has thrown.
                host.Dispose();
                DebugLog.CloseFile();
            }
        }).WaitAsync(CASE_TIME_LIMIT);
    }

    /// <summary>
    /// Writes three entries through the store, then adds two numbers by editing the text, since the
    /// point is how their exact spelling survives.
    /// </summary>
    private static void SeedExtras(string path)
    {
        PreferenceStore store = PreferenceStore.Open(path);
        store.SetInt("extra_coins", 1234);
        store.SetString("extra_name", "Dig \"deep\" ünïcode");
        store.SetFloat("extra_volume", 0.75f);
        store.Save();
        // Numbers a float cannot hold must come back exactly as written.
        string text = File.ReadAllText(path);
        // Goes in right behind the opening brace, each line ending in a comma. That is valid only
        // because the object already has members, which the three entries saved above guarantee.
        File.WriteAllText(path, text.Insert(text.IndexOf('{') + 1, "\n  \"extra_big\": 1e39,\n  \"extra_long\": 123456789012345678901234567890,"));
    }

    /// <summary>
    /// Rolls 0 to 19 out of 100, one case in five, damage the file as a whole; the rest get one to
    /// three entry damages, each applied to the text the previous one left. A damage may turn out
    /// to do nothing, so a case can end up with fewer.
    /// </summary>
    private static Damage Apply(Random random, byte[] baseline, string prefs)
    {
        var damage = new Damage();
        int roll = random.Next(100);
        if (roll < 20)
        {
            ApplyFileDamage(random, baseline, prefs, damage);
            return damage;
        }
        string text = Encoding.UTF8.GetString(baseline);
        int count = 1 + random.Next(3);
        for (int n = 0; n < count; n++)
        {
            text = ApplyEntryDamage(random, text, damage);
        }
        File.WriteAllText(prefs, text);
        if (random.Next(4) == 0)
        {
            // A directory left where a temporary save file used to be written.
            Directory.CreateDirectory(prefs + ".tmp");
            damage.Applied.Add("directory at the temporary path");
        }
        return damage;
    }

    /// <summary>
    /// The names in the array must match the case labels, and those without a label are passed on
    /// to `UnreadablePaths.Make`. Kinds written here record their bytes so that `Check` can compare
    /// the moved copy.
    /// </summary>
    private static void ApplyFileDamage(Random random, byte[] baseline, string prefs, Damage damage)
    {
        string[] kinds = ["cut short", "garbage", "top level array", "directory", "fifo", "link to an endless device", "too large", "dangling link"];
        string kind = kinds[random.Next(kinds.Length)];
        damage.Applied.Add("file " + kind);
        damage.FileKind = kind;
        switch (kind)
        {
            case "cut short":
                // The upper bound is exclusive, so at least one byte stays and at least two go.
                // That takes the closing brace even when a newline follows it.
                damage.FileBytes = baseline[..random.Next(1, baseline.Length - 1)];
                File.WriteAllBytes(prefs, damage.FileBytes);
                // Whatever was read before the cut is kept; nothing after it can be judged intact.
                break;
            case "garbage":
                damage.FileBytes = new byte[random.Next(1, 4096)];
                random.NextBytes(damage.FileBytes);
                // Random bytes could by chance start like JSON; no JSON value starts with an x.
                damage.FileBytes[0] = (byte)'x';
                File.WriteAllBytes(prefs, damage.FileBytes);
                break;
            case "top level array":
                // Still well-formed JSON, but the root is no longer an object with named entries.
                damage.FileBytes = Encoding.UTF8.GetBytes("[" + Encoding.UTF8.GetString(baseline) + "]");
                File.WriteAllBytes(prefs, damage.FileBytes);
                break;
            default:
                UnreadablePaths.Make(prefs, kind);
                break;
        }
    }

    /// <summary>
    /// Returns the changed text and records in `damage` what the game must do about it. If the
    /// chosen target has already been damaged the text comes back as it was, because each entry has
    /// just one expected `.corrupt` value.
    /// </summary>
    private static string ApplyEntryDamage(Random random, string text, Damage damage)
    {
        string[] extras = ["extra_coins", "extra_name", "extra_volume"];
        switch (random.Next(7))
        {
            case 0:
            {
                string key = extras[random.Next(extras.Length)];
                // Two marks are possible: the key itself when its value was replaced, and the key
                // plus `.corrupt` when it was repeated. Either one rules out a second damage.
                if (damage.Touched.Contains(key) || damage.Touched.Contains(key + ".corrupt"))
                {
                    return text;
                }
                string bad = BAD_VALUES[random.Next(BAD_VALUES.Length)];
                damage.Applied.Add($"{key} = {bad}");
                damage.Touched.Add(key);
                damage.TopAside[key] = Encoding.UTF8.GetBytes(bad);
                return ReplaceValue(text, key, bad);
            }
            case 1:
            {
                string key = extras[random.Next(extras.Length)];
                if (damage.Touched.Contains(key) || damage.Touched.Contains(key + ".corrupt"))
                {
                    return text;
                }
                damage.Applied.Add($"{key} repeated");
                // Marks only the `.corrupt` name, since the first value is still intact and must
                // survive. With `extra_coins` repeated, the save must hold 1234 under
                // `extra_coins` and 999 under `extra_coins.corrupt`.
                damage.Touched.Add(key + ".corrupt");
                damage.TopAside[key] = "999"u8.ToArray();
                // The last closing brace belongs to the root object, so the repeat lands behind
                // all the other entries.
                return text.Insert(text.LastIndexOf('}'), $",\n  \"{key}\": 999");
            }
            case 2:
                // Nothing is recorded for this entry, so the case asks only that the game boots
                // and the other entries survive.
                damage.Applied.Add("key that is not valid text");
                return text.Insert(text.LastIndexOf('}'), ",\n  \"bad\\ud800key\": 1");
            case 3:
            {
                string bucket = random.Next(2) == 0 ? BucketGameplay.BUCKET_KEY : BucketGameplaySubmodule.BUCKET_KEY;
                if (damage.Touched.Contains(bucket) || damage.MemberAside.Any(m => m.Bucket == bucket))
                {
                    return text;
                }
                string[] shapes = ["42", "[1]", "{\"version\":\"1\",\"compressed\":true,\"data\":\"%%%\"}", "{\"version\":\"1\",\"compressed\":true,\"data\":\"" + Bomb.Value + "\"}", "not json"];
                int shape = random.Next(shapes.Length);
                // A healthy bucket entry is a JSON string that itself contains JSON. The first two
                // shapes go in bare, so the entry has the wrong type; the others are wrapped as
                // strings, so the type is right and the content is bad.
                string value = shape is 0 or 1 ? shapes[shape] : Json(shapes[shape]);
                // The bomb is named rather than printed, as its Base64 would swamp the failure
                // message. The index must follow its place in `shapes`.
                damage.Applied.Add($"{bucket} = {(shape == 3 ? "gzip bomb" : shapes[shape])}");
                damage.Touched.Add(bucket);
                damage.TopAside[bucket] = Encoding.UTF8.GetBytes(value);
                return ReplaceValue(text, bucket, value);
            }
            case 4:
            {
                string bucket = BucketGameplaySubmodule.BUCKET_KEY;
                // Allows one member damage per save, and needs a bucket that still decodes.
                if (damage.Touched.Contains(bucket) || damage.MemberAside.Count > 0)
                {
                    return text;
                }
                // A bucket reads JSON booleans as the integers 1 and 0, so they are not damage there.
                string[] bad_values = BAD_VALUES.Where(v => v is not ("true" or "false")).ToArray();
                string bad = bad_values[random.Next(bad_values.Length)];
                damage.Applied.Add($"{bucket}/upgrade_decay = {bad}");
                damage.MemberAside.Add((bucket, "upgrade_decay", bad));
                // Unwraps the bucket layer by layer (raw entry, JSON string, decoded table, table
                // text), adds the bad member to the text, and wraps it up again. The bad value has
                // to go in as text because the table type could not hold it.
                Dictionary<string, byte[]> members = Members(Encoding.UTF8.GetBytes(text));
                string entry = JsonEntryScanner.DecodeString(members[bucket])!;
                string table = BucketEntryCodec.EncodeTable(BucketEntryCodec.DecodeEntry(entry));
                // An empty table is the two characters `{}`, where a leading comma would break the
                // JSON around the member as well.
                table = table.Insert(table.LastIndexOf('}'), (table.Length > 2 ? "," : "") + "\"upgrade_decay\":" + bad);
                return ReplaceValue(text, bucket, Json(Dreamdig.Game.Tests.Services.SaveDataManagerTests.EntryOf(table)));
            }
            case 5:
            {
                // Damage that is only whitespace and key order must cost nothing at all.
                damage.Applied.Add("reindented");
                // Only line indentation changes; the `"key": value` part of each line stays, so a
                // later `ReplaceValue` still finds its target.
                return text.Replace("\n  ", "\n\t\t");
            }
            default:
                damage.Applied.Add("nothing");
                return text;
        }
    }

    /// <summary>
    /// Whole-file damage asks only for a new readable save and one copy set aside. Otherwise four
    /// passes follow: stable entries byte for byte, stable bucket members one by one, damaged
    /// entries under their `.corrupt` names, and damaged members likewise inside their bucket.
    /// </summary>
    private static void Check(string dir, Damage damage, Dictionary<string, byte[]> before, string[] stableKeys,
        Dictionary<string, Dictionary<string, string>> stableMembers)
    {
        string prefs = Path.Combine(dir, PreferenceStore.FILE_NAME);
        // Read before the branch below, so that even after whole-file damage an ordinary file must
        // be back at the save path.
        Dictionary<string, byte[]> after = Members(File.ReadAllBytes(prefs));
        if (damage.FileKind != null)
        {
            // Looks for any kind of file system entry, because what was moved aside may be a
            // directory, a pipe or a link.
            string[] aside = Directory.GetFileSystemEntries(dir, PreferenceStore.FILE_NAME + ".corrupt-*");
            Assert.True(aside.Length == 1, $"the unreadable file was not moved aside ({aside.Length} copies)");
            if (damage.FileBytes != null)
            {
                Assert.Equal(damage.FileBytes, File.ReadAllBytes(aside[0]));
            }
            return;
        }
        foreach (string key in stableKeys.Where(k => !damage.Touched.Contains(k)))
        {
            // Comes before the bucket exception below, so a re-encoded bucket must still be
            // present.
            Assert.True(after.TryGetValue(key, out byte[]? value), $"intact entry {key} is gone");
            if (stableMembers.TryGetValue(key, out Dictionary<string, string>? members) && damage.MemberAside.Any(m => m.Bucket == key))
            {
                // The bucket was re-encoded by the damage itself; its intact members are checked one by one below.
                continue;
            }
            Assert.True(value.AsSpan().SequenceEqual(before[key]), $"intact entry {key} changed");
        }
        foreach ((string bucket, Dictionary<string, string> members) in stableMembers.Where(b => !damage.Touched.Contains(b.Key)))
        {
            Dictionary<string, BucketValue> table = BucketEntryCodec.DecodeEntry(JsonEntryScanner.DecodeString(after[bucket])!);
            foreach ((string member, string value) in members)
            {
                Assert.True(table.TryGetValue(member, out BucketValue saved) && saved.ToString() == value, $"intact {bucket}/{member} changed");
            }
        }
        foreach ((string key, byte[] raw) in damage.TopAside)
        {
            Assert.True(after.TryGetValue(key + ".corrupt", out byte[]? kept), $"damaged {key} was not kept aside");
            // The recorded values are all ASCII, so comparing the decoded text is as strict as
            // comparing bytes.
            Assert.Equal(Encoding.UTF8.GetString(raw), Encoding.UTF8.GetString(kept));
        }
        foreach ((string bucket, string member, string raw) in damage.MemberAside)
        {
            Dictionary<string, BucketValue> table = BucketEntryCodec.DecodeEntry(JsonEntryScanner.DecodeString(after[bucket])!);
            Assert.True(table.TryGetValue(member + ".corrupt", out BucketValue kept), $"damaged {bucket}/{member} was not kept aside");
            // The kept text is the raw JSON as written, so a damaged string is expected with its
            // quotes and escapes.
            Assert.Equal(raw, kept.TextValue);
        }
    }

    /// <summary>
    /// Compares buckets by member, since one changed member alters the bytes of the whole entry
    /// while the others can still be checked. Values are compared by their text form, and a bucket
    /// missing from the control save is left out.
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> StableBucketMembers(Dictionary<string, byte[]> before, Dictionary<string, byte[]> control)
    {
        var result = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (string key in before.Keys.Where(k => k.StartsWith("BUCKET_", StringComparison.Ordinal) && control.ContainsKey(k)))
        {
            Dictionary<string, BucketValue> a = BucketEntryCodec.DecodeEntry(JsonEntryScanner.DecodeString(before[key])!);
            Dictionary<string, BucketValue> b = BucketEntryCodec.DecodeEntry(JsonEntryScanner.DecodeString(control[key])!);
            result[key] = a.Where(kv => b.TryGetValue(kv.Key, out BucketValue v) && v.ToString() == kv.Value.ToString())
                .ToDictionary(kv => kv.Key, kv => kv.Value.ToString(), StringComparer.Ordinal);
        }
        return result;
    }

    /// <summary>
    /// Maps names to raw value bytes. Of repeated names the first is kept, which is the one the
    /// game must treat as intact, and members without a usable name are skipped.
    /// </summary>
    private static Dictionary<string, byte[]> Members(byte[] file)
    {
        var result = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (JsonEntryScanner.RawMember m in JsonEntryScanner.Scan(file).Members)
        {
            if (m.Name != null)
            {
                result.TryAdd(m.Name, m.RawValue);
            }
        }
        return result;
    }

    /// <summary>
    /// Swaps one value and leaves the rest of the text alone: `"extra_coins": 1234` becomes
    /// `"extra_coins": NaN`. It relies on exactly one space after the colon, and on the key being
    /// present.
    /// </summary>
    private static string ReplaceValue(string text, string key, string value)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        JsonEntryScanner.RawMember member = JsonEntryScanner.Scan(bytes).Members.First(m => m.Name == key);
        string old = "\"" + key + "\": " + Encoding.UTF8.GetString(member.RawValue);
        int at = text.IndexOf(old, StringComparison.Ordinal);
        Assert.True(at >= 0, $"could not find {key} to damage");
        return text[..at] + "\"" + key + "\": " + value + text[(at + old.Length)..];
    }

    /// <summary>
    /// Gives a quoted JSON string literal; the default encoder escapes everything outside ASCII.
    /// </summary>
    private static string Json(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>Base64 of gzip of four times the largest table a bucket may unpack to, made once.</summary>
    private static readonly Lazy<string> Bomb = new(() =>
    {
        using var zipped = new MemoryStream();
        // The inner block must end before the bytes are taken, because gzip writes its last data
        // and trailer on disposal.
        using (var gzip = new GZipStream(zipped, CompressionLevel.SmallestSize))
        {
            byte[] zeros = new byte[1024 * 1024];
            // Counts whole 1 MiB blocks; a limit of 8 MiB, for example, would give 32 writes.
            for (int i = 0; i < 4 * BucketEntryCodec.MAX_TABLE_BYTES / zeros.Length; i++)
            {
                gzip.Write(zeros);
            }
        }
        // `ToArray` still works although disposing the gzip stream has closed this one.
        return Convert.ToBase64String(zipped.ToArray());
    });
}
