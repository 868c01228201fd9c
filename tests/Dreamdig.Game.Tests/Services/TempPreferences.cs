using Dreamdig.Engine.Storage;

namespace Dreamdig.Game.Tests.Services;

/// <summary>A preference store in a fresh temporary directory, reopened from disk as a restart would; disposing removes the directory.</summary>
internal sealed class TempPreferences : IDisposable
{
    private readonly TempDirectory m_directory = new("prefs");

    public TempPreferences()
    {
        Store = PreferenceStore.Open(FilePath);
    }

    public string Directory => m_directory.Path;

    public string FilePath => Path.Combine(Directory, PreferenceStore.FILE_NAME);

    public PreferenceStore Store { get; private set; }

    /// <summary>Forgets everything not saved and reads the file again.</summary>
    public PreferenceStore Reopen()
    {
        Store = PreferenceStore.Open(FilePath);
        return Store;
    }

    public void Dispose() => m_directory.Dispose();
}
