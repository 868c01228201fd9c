using System.Collections;
using System.Numerics;
using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>
/// Loads a set of scenes additively under a scenario key, chains their roots end to start, and
/// unloads the whole set by key. Both directions call back one frame after the requests. The handler
/// remembers the scene names of each scenario; the roots stay with the scenes that hold them
/// (<see cref="ScenarioRoots"/>), found by the scenario they registered under.
/// </summary>
public sealed class SceneHandler : MonoSingleton<SceneHandler>
{
    public const string MAIN_SCENE_PATH = "content/Scenes/Main.json";
    public const string CPI_SCENE_PATH = "content/Scenes/CPI.json";

    [SerializeField] private Vector3 m_sceneStartOffset = Vector3.Zero;
    [SerializeField] private bool m_useOrientation = false;
    private Vector3 m_nextRootForward = Vector3.UnitZ;
    private Vector3 m_nextRootPosition;
    private Vector3 m_lastScenarioStartPosition;
    private readonly Dictionary<string, List<string>> m_loadedSceneNames = new();
    private string? m_currentLoadingStage;

    public bool IsUsingOrientation => m_useOrientation;

    public Vector3 OrientationForNextRoot => m_nextRootForward;

    public Vector3 PositionForNextRoot => m_nextRootPosition;

    public Vector3 LastScenarioStartlPosition => m_lastScenarioStartPosition;

    public IReadOnlyDictionary<string, List<string>> LoadedSceneNames => m_loadedSceneNames;

    /// <summary>A snapshot: each loaded scenario that has roots, with its roots in registration order.</summary>
    public IReadOnlyDictionary<string, List<SceneRoot>> LoadedSceneRoots
    {
        get
        {
            var map = new Dictionary<string, List<SceneRoot>>();
            foreach (string key in m_loadedSceneNames.Keys)
            {
                List<SceneRoot> roots = RootsOf(key);
                if (roots.Count > 0)
                {
                    map[key] = roots;
                }
            }
            return map;
        }
    }

    public void LoadScenario(string key, string scene, Action? sceneLoaded, bool resetPosition = false, bool keepSamePos = false) =>
        LoadScenario(key, new[] { scene }, sceneLoaded, resetPosition, keepSamePos);

    public void LoadScenario(string key, IReadOnlyList<string> scenes, Action? scenarioLoaded, bool resetPosition = false, bool keepSamePos = false)
    {
        m_currentLoadingStage = key;
        if (keepSamePos)
        {
            m_nextRootPosition = m_lastScenarioStartPosition;
        }
        else
        {
            if (resetPosition)
            {
                m_nextRootPosition = Vector3.Zero;
            }
            m_lastScenarioStartPosition = m_nextRootPosition;
        }
        m_nextRootPosition += m_sceneStartOffset;

        if (!m_loadedSceneNames.TryGetValue(key, out List<string>? names))
        {
            names = new List<string>();
            m_loadedSceneNames[key] = names;
        }
        SceneManager sceneManager = EngineRuntime.Current.Scenes;
        foreach (string scene in scenes)
        {
            names.Add(scene);
            sceneManager.LoadSceneAdditive(scene);
        }
        StartCoroutine(FinishLoad(scenarioLoaded));
    }

    private IEnumerator FinishLoad(Action? scenarioLoaded)
    {
        yield return null;
        scenarioLoaded?.Invoke();
        m_nextRootForward = Vector3.Zero;
    }

    public void UnloadScenario(string? key, Action? callback) => StartCoroutine(Unload(key, callback));

    public void UnloadAll(Action? callback) => UnloadScenario(null, callback);

    private IEnumerator Unload(string? key, Action? callback)
    {
        if (key != null)
        {
            UnloadStage(key);
            m_loadedSceneNames.Remove(key);
        }
        else
        {
            foreach (string k in m_loadedSceneNames.Keys.ToArray())
            {
                UnloadStage(k);
            }
            m_loadedSceneNames.Clear();
        }
        yield return null;
        callback?.Invoke();
    }

    /// <summary>
    /// Destroys the registered roots at once (end of frame) and unloads every scene recorded under the
    /// key. Scenes are unloaded even when they registered no root, so a piece without a
    /// <see cref="SceneRoot"/> is never left behind once its scenario is forgotten.
    /// </summary>
    private void UnloadStage(string key)
    {
        foreach (SceneRoot root in RootsOf(key))
        {
            Destroy(root.GameObject);
        }
        if (m_loadedSceneNames.TryGetValue(key, out List<string>? names))
        {
            SceneManager sceneManager = EngineRuntime.Current.Scenes;
            foreach (string name in names)
            {
                sceneManager.UnloadSceneAsync(name);
            }
        }
    }

    /// <summary>Sets the authored placement values (tests and tools).</summary>
    internal void Configure(Vector3 sceneStartOffset, bool useOrientation)
    {
        m_sceneStartOffset = sceneStartOffset;
        m_useOrientation = useOrientation;
    }

    /// <summary>The live roots registered under a loaded scenario, in registration order (a new list).</summary>
    public List<SceneRoot> GetAllRootsForScenario(string scenarioId) => m_loadedSceneNames.ContainsKey(scenarioId)
        ? RootsOf(scenarioId)
        : throw new KeyNotFoundException($"no scenario '{scenarioId}' is loaded");

    private List<SceneRoot> RootsOf(string key)
    {
        var roots = new List<SceneRoot>();
        foreach (ScenarioRoots scene in Runtime.Scenes.Services<ScenarioRoots>())
        {
            scene.CollectInto(key, roots);
        }
        return roots;
    }

    public void RegisterRoot(SceneRoot newSceneRoot)
    {
        Vector3 forward = newSceneRoot.EndPointForward;
        m_nextRootForward = forward.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(forward);
        m_nextRootPosition = newSceneRoot.Transform.Position + newSceneRoot.EndPoint;
        Scene scene = newSceneRoot.GameObject.Scene
            ?? throw new InvalidOperationException($"the scene root '{newSceneRoot.GameObject.HierarchyPath}' belongs to no scene");
        scene.GetService<ScenarioRoots>().Add(newSceneRoot, m_currentLoadingStage ?? "");
    }
}
