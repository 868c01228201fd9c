using Dreamdig.Engine;

namespace Dreamdig.Testing;

/// <summary>A bare runtime for tests of code that needs one only for its per-run state (event hubs, the facade, the random source).</summary>
public sealed class RuntimeScope : IDisposable
{
    private readonly TempDirectory m_data = new("runtime-scope");

    public RuntimeScope()
    {
        Runtime = new EngineRuntime(m_data.Path, EngineBuilder.Standard());
    }

    public EngineRuntime Runtime { get; }

    public void Dispose()
    {
        Runtime.Dispose();
        m_data.Dispose();
    }
}
