using Dreamdig.Engine;

namespace Dreamdig.Engine.Tests;

/// <summary>
/// A fresh headless runtime per test, with a temporary data directory, hand-built scenes and a few named
/// layers beside the engine's own (a game names its layers the same way, from its settings).
/// </summary>
public abstract class EngineTestBase : IDisposable
{
    public const int SAND_LAYER = 8;
    public const int TOUCH_LAYER = 9;
    public const int RAGDOLL_LAYER = 10;
    public const int HAZARD_LAYER = 11;

    protected EngineTestBase()
    {
        DebugLog.EchoToStandardError = false;
        DataDir = Path.Combine(Path.GetTempPath(), "dreamdig-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Scenes = new TestSceneSource();
        Host = new HeadlessHost(DataDir, Scenes);
        Runtime.LayerNames.Set(SAND_LAYER, "Sand");
        Runtime.LayerNames.Set(TOUCH_LAYER, "TouchControls");
        Runtime.LayerNames.Set(RAGDOLL_LAYER, "Ragdoll");
        Runtime.LayerNames.Set(HAZARD_LAYER, "Hazard");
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
