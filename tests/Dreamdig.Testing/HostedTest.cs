using Dreamdig.Engine;

namespace Dreamdig.Testing;

/// <summary>
/// A test that drives one headless runtime over a temporary data directory. The derived base makes
/// <see cref="Host"/>; disposing checks that no hook threw (beyond <see cref="ExpectedHookErrors"/>),
/// ends the runtime and removes the directory.
/// </summary>
public abstract class HostedTest : IDisposable
{
    private readonly TempDirectory m_data;

    protected HostedTest(string purpose = "tests")
    {
        DebugLog.EchoToStandardError = false;
        m_data = new TempDirectory(purpose);
    }

    protected string DataDir => m_data.Path;

    protected HeadlessHost Host { get; set; } = null!;

    protected EngineRuntime Runtime => Host.Runtime;

    /// <summary>Hook errors a test provokes on purpose; any others fail the test.</summary>
    protected int ExpectedHookErrors { get; set; }

    public virtual void Dispose()
    {
        if (Host != null)
        {
            Host.Runtime.MakeCurrent();
            HookErrors.AssertCount(Host.Runtime, ExpectedHookErrors);
            Host.Dispose();
        }
        m_data.Dispose();
    }
}
