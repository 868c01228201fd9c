using Dreamdig.Engine;

namespace Dreamdig.Engine.Tests;

/// <summary>A fresh headless runtime per test, with a temporary data directory and hand-built scenes.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase()
    {
        DebugLog.EchoToStandardError = false;
        DataDir = Path.Combine(Path.GetTempPath(), "dreamdig-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Scenes = new TestSceneSource();
        Host = new HeadlessHost(DataDir, Scenes);
    }

    protected string DataDir { get; }

    protected TestSceneSource Scenes { get; }

    protected HeadlessHost Host { get; }

    protected EngineRuntime Runtime => Host.Runtime;

    public virtual void Dispose()
    {
        Assert.Empty(Host.Runtime.HookErrors);
        Host.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
