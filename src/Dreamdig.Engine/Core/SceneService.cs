namespace Dreamdig.Engine;

/// <summary>
/// A component that lives exactly as long as its scene: whatever belongs to one scene (a stage's hazards,
/// goals, characters) is kept by a service of that scene, so unloading the scene takes it along and nothing
/// has to be cleared by hand. Reach one with <see cref="Scene.GetService{T}"/>, which makes it on first use.
/// </summary>
/// <remarks>
/// Lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnServiceCreated"/>: once, when the scene first asks for it; <see cref="Scene"/> is set.</item>
/// <item>The ordinary component hooks (per frame, per physics step...) for as long as the scene is loaded.</item>
/// <item><see cref="OnSceneUnloading"/>: when the scene starts to unload, before any of its objects is destroyed,
/// so a service can still read everything it holds.</item>
/// <item>The scene's other objects are destroyed (their <c>OnDestroy</c> may still reach the service).</item>
/// <item>The service itself is destroyed (<c>OnDestroy</c>); after that the scene hands out no services.</item>
/// </list>
/// Services sit on one hidden root object of their scene; do not move, parent or destroy them yourself.
/// </remarks>
public abstract class SceneService : Component
{
    private Scene? m_scene;

    /// <summary>The scene this service belongs to.</summary>
    public Scene Scene => m_scene ?? throw new InvalidOperationException($"{GetType().Name} was not made through Scene.GetService");

    /// <summary>Once, right after the service was made for its scene.</summary>
    protected internal virtual void OnServiceCreated()
    {
    }

    /// <summary>When the scene starts to unload, before any of its objects is destroyed.</summary>
    protected internal virtual void OnSceneUnloading()
    {
    }

    internal void Bind(Scene scene) => m_scene = scene;
}
