using Dreamdig.Engine;

namespace Dreamdig.Engine.Tests;

/// <summary>
/// A fresh headless runtime per test, with a temporary data directory, hand-built scenes and a few named
/// layers beside the engine's own (a game names its layers the same way, from its settings).
/// </summary>
public abstract class EngineTestBase : HostedTest
{
    public const int SAND_LAYER = 8;
    public const int TOUCH_LAYER = 9;
    public const int RAGDOLL_LAYER = 10;
    public const int HAZARD_LAYER = 11;

    protected EngineTestBase() : base("engine-tests")
    {
        Scenes = new TestSceneSource();
        Host = new HeadlessHost(DataDir, Scenes);
        Runtime.LayerNames.Set(SAND_LAYER, "Sand");
        Runtime.LayerNames.Set(TOUCH_LAYER, "TouchControls");
        Runtime.LayerNames.Set(RAGDOLL_LAYER, "Ragdoll");
        Runtime.LayerNames.Set(HAZARD_LAYER, "Hazard");
    }

    protected TestSceneSource Scenes { get; }
}
