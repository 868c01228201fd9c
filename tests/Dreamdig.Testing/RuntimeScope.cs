using Dreamdig.Engine;

namespace Dreamdig.Testing;

/// <summary>A bare runtime for tests of code that needs one only for its per-run state (event hubs, the facade, the random source).</summary>
public sealed class RuntimeScope : IDisposable
{
    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "dreamdig-runtime-scope", Guid.NewGuid().ToString("N"));

    public RuntimeScope()
    {
        Runtime = new EngineRuntime(m_dataDir, EngineBuilder.Standard());
    }

    public EngineRuntime Runtime { get; }

    public void Dispose()
    {
        Runtime.Dispose();
        if (Directory.Exists(m_dataDir))
        {
            Directory.Delete(m_dataDir, recursive: true);
        }
    }
}
