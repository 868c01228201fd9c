using System.Collections;
using Dreamdig.Engine;
using Dreamdig.Game.Tests.Services;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>A headless runtime over scenes built in code, with the service layer installed over memory.</summary>
public abstract class FlowTestBase : HostedTest
{
    protected FlowTestBase() : base("flow-tests")
    {
        Scenes = new TestSceneSource();
        Host = new HeadlessHost(DataDir, Scenes);
        Services = new ServiceLayerFixture();
    }

    internal TestSceneSource Scenes { get; }

    internal ServiceLayerFixture Services { get; }

    /// <summary>Runs <paramref name="action"/> inside the next frame (routine phase), as game code would.</summary>
    protected void DuringNextFrame(Action action) => Runtime.Routines.Start(null, NextFrame(action));

    private static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    protected string[] LoadedSceneNames() =>
        Runtime.Scenes.LoadedScenes.Where(s => s.BuildIndex >= 0).Select(s => s.Name).ToArray();
}
