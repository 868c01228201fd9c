using Dreamdig.Engine.Storage;

namespace Dreamdig.Engine;

/// <summary>A runtime's preference store: prefs.json in its data directory, opened on first use and closed with the runtime.</summary>
public static class RuntimePrefs
{
    extension(EngineRuntime runtime)
    {
        public PreferenceStore Prefs => runtime.Local<Slot>().Open(runtime.DataDirectory);
    }

    private sealed class Slot : IDisposable
    {
        private PreferenceStore? m_store;

        public PreferenceStore Open(string dataDirectory)
            => m_store ??= PreferenceStore.Open(Path.Combine(dataDirectory, PreferenceStore.FILE_NAME));

        public void Dispose() => m_store?.Dispose();
    }
}
