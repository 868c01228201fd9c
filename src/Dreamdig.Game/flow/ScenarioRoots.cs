using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>
/// The scene roots one loaded scene registered, each under the scenario that was loading when it woke. It
/// lives with its scene, so a piece unloaded by any route takes its roots along and the scene handler never
/// holds a root of a scene that is gone.
/// </summary>
public sealed class ScenarioRoots : SceneService
{
    private readonly List<(SceneRoot Root, string Scenario)> m_roots = new();

    internal void Add(SceneRoot root, string scenario) => m_roots.Add((root, scenario));

    /// <summary>Appends the live roots registered under <paramref name="scenario"/>, in registration order.</summary>
    internal void CollectInto(string scenario, List<SceneRoot> roots)
    {
        foreach ((SceneRoot root, string key) in m_roots)
        {
            if (key == scenario && !root.IsDestroyed)
            {
                roots.Add(root);
            }
        }
    }
}
