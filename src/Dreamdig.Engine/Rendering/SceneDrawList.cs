namespace Dreamdig.Engine.Rendering;

/// <summary>
/// What a frame draws, handed to the window backend: the live cameras, the light, every enabled renderer and
/// particle system, and the frame's one-off draws. It is a copy made for the frame (the lists are reused, so
/// making it allocates nothing once warm); the backend reads it and never the engine's own registries.
/// </summary>
public sealed class SceneDrawList
{
    private readonly List<Camera> m_cameras = new();
    private readonly List<Renderer> m_renderers = new();
    private readonly List<ParticleSystem> m_particleSystems = new();
    private readonly List<ImmediateDraw> m_immediateDraws = new();

    public IReadOnlyList<Camera> Cameras => m_cameras;

    /// <summary>The light that lights the scene (the first enabled one), or null for the default light.</summary>
    public Light? MainLight { get; private set; }

    public IReadOnlyList<Renderer> Renderers => m_renderers;

    public IReadOnlyList<ParticleSystem> ParticleSystems => m_particleSystems;

    public IReadOnlyList<ImmediateDraw> ImmediateDraws => m_immediateDraws;

    /// <summary>The draw list of <paramref name="runtime"/>'s frame as it stands now.</summary>
    public static SceneDrawList For(EngineRuntime runtime)
    {
        SceneDrawList list = runtime.Local<SceneDrawList>();
        list.Fill(RenderRegistry.For(runtime));
        return list;
    }

    private void Fill(RenderRegistry registry)
    {
        Refill(m_cameras, registry.Cameras);
        Refill(m_renderers, registry.Renderers);
        Refill(m_particleSystems, registry.ParticleSystems);
        Refill(m_immediateDraws, registry.ImmediateDraws);
        MainLight = registry.MainLight;
    }

    private static void Refill<T>(List<T> copy, List<T> live)
    {
        copy.Clear();
        copy.AddRange(live);
    }
}
