using Dreamdig.Engine;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>Scenes built by code: each name maps to an action that fills the scene with dormant root objects.</summary>
internal sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Func<string, GameObject>>> m_scenes = new();
    private readonly List<string> m_order = new();

    public IReadOnlyList<string> BuildList => m_order;

    public void Add(string name, Action<Func<string, GameObject>> build)
    {
        m_scenes[name] = build;
        m_order.Add(name);
    }

    public void Populate(string sceneName, Scene scene) =>
        m_scenes[sceneName](name => new GameObject(name, scene, dormant: true));
}
