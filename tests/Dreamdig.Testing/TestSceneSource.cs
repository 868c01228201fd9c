using Dreamdig.Engine;

namespace Dreamdig.Testing;

/// <summary>Scenes built by code: each name maps to an action that creates the scene's root objects.</summary>
public sealed class TestSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Func<string, GameObject>>> m_scenes = new();
    private readonly List<string> m_order = new();

    public IReadOnlyList<string> BuildList => m_order;

    /// <summary>Adds a scene; the builder receives a function that makes a dormant root object of the scene.</summary>
    public void Add(string name, Action<Func<string, GameObject>> build)
    {
        m_scenes[name] = build;
        m_order.Add(name);
    }

    public void Populate(string sceneName, Scene scene)
    {
        m_scenes[sceneName](name => new GameObject(name, scene, dormant: true));
    }
}
