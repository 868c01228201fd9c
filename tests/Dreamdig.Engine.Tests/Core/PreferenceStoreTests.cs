/*
 * Checks that PreferenceStore keeps values across saves and loses as little as possible when its
 * file is damaged, unreadable or cannot be written. Each test works on one path in its own
 * temporary directory: it prepares the file or saves through a store, opens the path again and
 * looks at the values, the raw text and the files left beside it. Damage to a single value is kept
 * in the file under a '.corrupt' key, while a file that cannot be read as a whole is moved to a
 * '.corrupt-' name. The warnings are read back from DebugLog.Recent.
 */
using Dreamdig.Engine.Storage;

namespace Dreamdig.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDirectory m_dir = new("prefs");

    public PreferenceStoreTests()
    {
        // Stops the warnings these tests provoke from being echoed to standard error; they still
        // reach DebugLog.Recent, which the tests search.
        DebugLog.EchoToStandardError = false;
    }

    private string FilePath => Path.Combine(m_dir.Path, PreferenceStore.FILE_NAME);

    [Fact]
    public void Values_round_trip_through_the_file_with_their_kinds()
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetInt("level", 3);
        store.SetFloat("volume", 0.5f);
        // A whole number stored as a float has to stay a float in the file. GetInt on it below
        // returns the given default of 0, not 2.
        store.SetFloat("whole", 2f);
        store.SetString("name", "Dig \"deep\"");
        store.Save();

        var again = PreferenceStore.Open(FilePath);
        Assert.Equal(3, again.GetInt("level"));
        Assert.Equal(0.5f, again.GetFloat("volume"));
        Assert.Equal(2f, again.GetFloat("whole"));
        Assert.Equal(0, again.GetInt("whole", 0));
        Assert.Equal("Dig \"deep\"", again.GetString("name"));
        Assert.Equal(7, again.GetInt("missing", 7));
        again.DeleteKey("level");
        Assert.False(again.HasKey("level"));
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_save_leaves_the_previous_file_whole()
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetInt("level", 1);
        store.Save();
        string before = File.ReadAllText(FilePath);

        // A save that died after writing part of the temporary file and before the rename.
        File.WriteAllText(FilePath + ".tmp", "{\"level\": 2, \"hal");

        // Opening must ignore the leftover temporary file and leave the real one untouched. The
        // later save must then succeed with that leftover still in place.
        var reopened = PreferenceStore.Open(FilePath);
        Assert.Equal(1, reopened.GetInt("level"));
        Assert.Equal(before, File.ReadAllText(FilePath));
        reopened.SetInt("level", 2);
        reopened.Save();
        Assert.Equal(2, PreferenceStore.Open(FilePath).GetInt("level"));
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_reported_and_the_store_starts_empty()
    {
        File.WriteAllText(FilePath, "{ this is not json");
        var store = PreferenceStore.Open(FilePath);
        Assert.Empty(store.Keys);
        // The moved file's name ends in a part the test does not know, so it is found by pattern,
        // and its content must be the damaged text unchanged.
        string[] aside = Directory.GetFiles(m_dir.Path, PreferenceStore.FILE_NAME + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal("{ this is not json", File.ReadAllText(aside[0]));
        Assert.Contains(DebugLog.Recent, l => l.Contains("not valid preferences") && l.Contains(".corrupt-"));
    }

    /// <summary>Files that are not a readable preferences file at all; none may hang, crash or be overwritten.</summary>
    [Theory]
    [InlineData("directory")]
    [InlineData("fifo")]
    [InlineData("link to an endless device")]
    [InlineData("too large")]
    [InlineData("dangling link")]
    public async Task A_file_that_cannot_be_read_is_moved_aside_without_hanging(string kind)
    {
        UnreadablePaths.Make(FilePath, kind);
        // Opening a pipe or an endless device could block forever, so it runs on another thread
        // and a wait beyond 20 seconds fails the test with a timeout.
        PreferenceStore store = await Task.Run(() => PreferenceStore.Open(FilePath)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Empty(store.Keys);
        // Looks for entries of every type, because what was moved aside may be a directory or a
        // link and not a regular file.
        Assert.Single(Directory.GetFileSystemEntries(m_dir.Path, PreferenceStore.FILE_NAME + ".corrupt-*"));
        Assert.Contains(DebugLog.Recent, l => l.Contains(FilePath) && l.Contains(".corrupt-"));
        // The move has freed the path, so a normal save and a second opening must work there
        // again.
        store.SetInt("level", 2);
        store.Save();
        Assert.Equal(2, PreferenceStore.Open(FilePath).GetInt("level"));
    }

    /// <summary>One damaged value costs only that value: it is kept under its own key with ".corrupt" added.</summary>
    [Theory]
    [InlineData("{\"x\": 1}")]
    [InlineData("[1, 2]")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("NaN")]
    [InlineData("\"lone \\ud800 surrogate\"")]
    [InlineData("tru")]
    public void A_value_that_is_neither_a_number_nor_a_text_is_kept_aside_and_the_rest_is_read(string damaged)
    {
        // The damaged value stands between good ones, so the reader has to find where it ends to
        // reach 'name' and 'volume'. The rows range from valid JSON of an unsupported kind to text
        // that is not JSON at all, such as 'tru'.
        File.WriteAllText(FilePath, "{\n  \"coins\": 120,\n  \"bad\": " + damaged + ",\n  \"name\": \"Ann\",\n  \"volume\": 0.25\n}");
        var store = PreferenceStore.Open(FilePath);

        Assert.Equal((120, "Ann", 0.25f), (store.GetInt("coins"), store.GetString("name"), store.GetFloat("volume")));
        Assert.False(store.HasKey("bad"));
        Assert.True(store.HasKey("bad.corrupt"));
        // Damage to one value must not set the whole file aside.
        Assert.Empty(Directory.GetFileSystemEntries(m_dir.Path, "*.corrupt-*"));

        store.SetInt("coins", 130);
        store.Save();
        string saved = File.ReadAllText(FilePath);
        // The damaged text comes back exactly as it was, even where it is not valid JSON, so
        // nothing is lost by saving another key.
        Assert.Contains("\"bad.corrupt\": " + damaged, saved);
        Assert.Equal(130, PreferenceStore.Open(FilePath).GetInt("coins"));
    }

    [Fact]
    public void A_repeated_key_keeps_the_first_value_and_sets_the_repeat_aside()
    {
        File.WriteAllText(FilePath, "{\"coins\": 5, \"coins\": 9, \"n\": 1}");
        var store = PreferenceStore.Open(FilePath);
        Assert.Equal(5, store.GetInt("coins"));
        // The repeat is itself a good number, so it can be read under its '.corrupt' key; -1 would
        // mean that it was dropped.
        Assert.Equal(9, store.GetInt("coins.corrupt", -1));
        store.SetInt("n", 2);
        store.Save();
        Assert.Contains("\"coins.corrupt\": 9", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_key_that_is_not_valid_text_is_carried_along_unchanged()
    {
        // The escape is half of a surrogate pair, so the key cannot be valid text. It is missing
        // from Keys, yet the save writes it back with the same escape.
        File.WriteAllText(FilePath, "{\"a\\udc00b\": 3, \"n\": 1}");
        var store = PreferenceStore.Open(FilePath);
        Assert.Equal(["n"], store.Keys);
        store.SetInt("n", 2);
        store.Save();
        Assert.Contains("\"a\\udc00b\": 3", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Numbers_the_game_did_not_change_are_written_back_as_they_were()
    {
        File.WriteAllText(FilePath, "{\"big\": 1e39, \"huge\": 100000000000000000000, \"tiny\": 1.0000000000000001e-50, \"n\": 1}");
        var store = PreferenceStore.Open(FilePath);
        // 1e39 is above the largest float, about 3.4e38, so the read gives the default of 7 while
        // the stored text stays as it was.
        Assert.Equal(7f, store.GetFloat("big", 7f));
        // Only 'n' changes, so the save rewrites the file and shows whether the other numbers keep
        // their digits. Passing them through a float or double would alter the long ones.
        store.SetInt("n", 2);
        store.Save();
        string saved = File.ReadAllText(FilePath);
        Assert.Contains("\"big\": 1e39", saved);
        Assert.Contains("\"huge\": 100000000000000000000", saved);
        Assert.Contains("\"tiny\": 1.0000000000000001e-50", saved);
    }

    [Fact]
    public void Text_up_to_the_damage_is_kept_when_the_file_is_cut_short()
    {
        // The text ends inside the second value. The complete pair before it is still read, and
        // the damaged file is also kept aside.
        File.WriteAllText(FilePath, "{\"coins\": 5, \"name\": \"An");
        var store = PreferenceStore.Open(FilePath);
        Assert.Equal(5, store.GetInt("coins"));
        Assert.Single(Directory.GetFiles(m_dir.Path, PreferenceStore.FILE_NAME + ".corrupt-*"));
    }

    [Fact]
    public void A_directory_where_a_temporary_file_used_to_go_does_not_stop_a_save()
    {
        Directory.CreateDirectory(FilePath + ".tmp");
        var store = PreferenceStore.Open(FilePath);
        store.SetInt("level", 4);
        store.Save();
        Assert.Equal(4, PreferenceStore.Open(FilePath).GetInt("level"));
        // GetFiles lists files only, so the directory made above does not count; the save must
        // leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(m_dir.Path, "*.tmp"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_throws_with_the_reason_and_leaves_the_old_file()
    {
        string dataDir = Path.Combine(m_dir.Path, "data");
        string path = Path.Combine(dataDir, PreferenceStore.FILE_NAME);
        // The 'data' folder does not exist yet. Opening the store there is allowed, and the first
        // save creates the folder.
        var store = PreferenceStore.Open(path);
        store.SetInt("level", 1);
        store.Save();
        string before = File.ReadAllText(path);
        // The folder swapped for a file: nothing can be written there.
        Directory.Move(dataDir, dataDir + ".moved");
        File.WriteAllText(dataDir, "");

        store.SetInt("level", 2);
        var e = Assert.Throws<IOException>(store.Save);
        // The message must name the full path, so that a report shows which file could not be
        // saved.
        Assert.Contains(path, e.Message);
        // The old file went along with the renamed folder, so it is read from there to show that
        // the failed save did not touch it.
        Assert.Equal(before, File.ReadAllText(Path.Combine(dataDir + ".moved", PreferenceStore.FILE_NAME)));
    }

    public void Dispose() => m_dir.Dispose();
}
