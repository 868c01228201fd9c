using Dreamdig.Engine.Storage;

namespace Dreamdig.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "dreamdig-prefs", Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(m_dir);
        DebugLog.EchoToStandardError = false;
    }

    private string FilePath => Path.Combine(m_dir, PreferenceStore.FILE_NAME);

    [Fact]
    public void Values_round_trip_through_the_file_with_their_kinds()
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetInt("level", 3);
        store.SetFloat("volume", 0.5f);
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
        string[] aside = Directory.GetFiles(m_dir, PreferenceStore.FILE_NAME + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal("{ this is not json", File.ReadAllText(aside[0]));
        Assert.Contains(DebugLog.Recent, l => l.Contains("not valid preferences") && l.Contains(".corrupt-"));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
