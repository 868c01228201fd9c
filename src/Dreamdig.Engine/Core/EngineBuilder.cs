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
/// <see cref="Standard"/>; a host may add systems of its own after the engine's.
/// </summary>
public sealed class EngineBuilder
{
    private static readonly object s_contentLock = new();
    private static bool s_contentRegistered;

    private readonly List<Func<EngineRuntime, IEngineSystem>> m_systems = new();

    /// <summary>The engine's own systems, in frame order.</summary>
    public static EngineBuilder Standard() => new EngineBuilder()
        // The profiler comes just before physics so that its step hooks bracket the physics step.
        .Add(runtime => new InputReader(runtime))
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

    internal void AddSystemsTo(EngineRuntime runtime)
    {
        EnsureContentLoaders();
        foreach (Func<EngineRuntime, IEngineSystem> system in m_systems)
        {
            runtime.AddSystem(system(runtime));
        }
    }

    /// <summary>The asset kinds the engine's subsystems load (textures, clips, fonts...): code, so once per process.</summary>
    internal static void EnsureContentLoaders()
    {
        lock (s_contentLock)
        {
            if (s_contentRegistered)
            {
                return;
            }
            s_contentRegistered = true;
            RenderingContent.Register();
            AnimationContent.Register();
            AudioContent.Register();
            UiContent.Register();
        }
    }
}
