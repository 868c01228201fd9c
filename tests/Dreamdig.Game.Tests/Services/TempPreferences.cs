using Dreamdig.Engine.Storage;

namespace Dreamdig.Game.Tests.Services;

/// <summary>A preference store in a fresh temporary directory, reopened from disk as a restart would.</summary>
internal sealed class TempPreferences
{
    public TempPreferences()
    {
        Directory = Path.Combine(Path.GetTempPath(), "dreamdig-prefs", Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Store = PreferenceStore.Open(FilePath);
    }

    public string Directory { get; }

    public string FilePath => Path.Combine(Directory, PreferenceStore.FILE_NAME);

    public PreferenceStore Store { get; private set; }

    /// <summary>Forgets everything not saved and reads the file again.</summary>
    public PreferenceStore Reopen()
    {
        Store = PreferenceStore.Open(FilePath);
        return Store;
    }
}
