using Dreamdig.Engine.Animation;
using Dreamdig.Engine.Audio;
using Dreamdig.Engine.CameraRig;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.UI;

namespace Dreamdig.Engine;

/// <summary>
/// The frame-loop systems of a runtime, in the order every frame runs their hooks: the one place that order
/// is written down. Every host (headless, window, bench, tests) builds its runtime from
/// <see cref="Standard"/>; a host may add systems of its own after the engine's. With the hosts beside it,
/// this is the engine's composition root: the core's runtime names no subsystem, the builder fills it.
/// </summary>
public sealed class EngineBuilder : IRuntimeBuilder
{
    private readonly List<Func<EngineRuntime, IEngineSystem>> m_systems = new();

    /// <summary>The engine's own systems, in frame order.</summary>
    public static EngineBuilder Standard() => new EngineBuilder()
        .Add(runtime => new InputReader(runtime))
        // The profiler comes just before physics so that its step hooks bracket the physics step.
        .Add(_ => new FrameProfiler())
        .Add(runtime => new PhysicsScene(runtime))
        .Add(_ => new AnimationSystem())
        .Add(_ => new AudioSystem())
        .Add(runtime => new CameraRigSystem(runtime))
        .Add(_ => new VibrationSystem())
        .Add(_ => new CursorState())
        .Add(runtime => new RenderFrameSystem(runtime))
        .Add(runtime => new UiSystem(runtime));

    /// <summary>The factories in order, for inspection.</summary>
    public int Count => m_systems.Count;

    /// <summary>Appends a system; its hooks run after those added before it.</summary>
    public EngineBuilder Add(Func<EngineRuntime, IEngineSystem> system)
    {
        m_systems.Add(system);
        return this;
    }

    public void AddSystemsTo(EngineRuntime runtime)
    {
        foreach (Func<EngineRuntime, IEngineSystem> system in m_systems)
        {
            runtime.AddSystem(system(runtime));
        }
    }
}
