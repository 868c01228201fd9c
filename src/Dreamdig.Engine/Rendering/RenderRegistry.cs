using System.Runtime.CompilerServices;
using Dreamdig.Engine.CameraRig;

namespace Dreamdig.Engine.Rendering;

/// <summary>
/// The live cameras, lights, renderers and effects of one runtime, kept by their enable/disable hooks
/// so drawing never has to search the scene.
/// </summary>
internal sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<EngineRuntime, RenderRegistry> s_registries = new();

    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<Renderer> Renderers = new();
    public readonly List<ParticleSystem> ParticleSystems = new();
    public readonly List<VirtualCamera> VirtualCameras = new();
    public readonly List<CameraBrain> Brains = new();
    public readonly List<ImmediateDraw> ImmediateDraws = new();

    /// <summary>The window's F3 overlay is showing; game-side debug drawing follows it.</summary>
    public bool DebugOverlayVisible;

    public static RenderRegistry Current => For(EngineRuntime.Current);

    public static RenderRegistry For(EngineRuntime runtime) => s_registries.GetValue(runtime, _ => new RenderRegistry());

    /// <summary>The light that lights the scene: the first enabled one.</summary>
    public Light? MainLight => Lights.Count > 0 ? Lights[0] : null;
}
