using System.Collections;
using Dreamdig.Engine;
using Dreamdig.Game.Tests.Services;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>A headless runtime over scenes built in code, with the service layer installed over memory.</summary>
public abstract class FlowTestBase : IDisposable
{
    private readonly string m_dataDir;

    protected FlowTestBase()
    {
        DebugLog.EchoToStandardError = false;
        m_dataDir = Path.Combine(Path.GetTempPath(), "dreamdig-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_dataDir);
        Scenes = new CodeSceneSource();
        Host = new HeadlessHost(m_dataDir, Scenes);
        Services = new ServiceLayerFixture();
    }

    internal CodeSceneSource Scenes { get; }

    internal ServiceLayerFixture Services { get; }

    protected HeadlessHost Host { get; }

    protected EngineRuntime Runtime => Host.Runtime;

    /// <summary>Runs <paramref name="action"/> inside the next frame (routine phase), as game code would.</summary>
    protected void DuringNextFrame(Action action) => Runtime.Routines.Start(null, NextFrame(action));

    private static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    protected string[] LoadedSceneNames() =>
        Runtime.Scenes.LoadedScenes.Where(s => s.BuildIndex >= 0).Select(s => s.Name).ToArray();

    public virtual void Dispose()
    {
        Assert.Empty(Runtime.HookErrors);
        Host.Dispose();
        try
        {
            Directory.Delete(m_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
