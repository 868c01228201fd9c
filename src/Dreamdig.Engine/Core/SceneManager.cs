namespace Dreamdig.Engine;

/// <summary>
/// Loaded scenes, the active scene and the persistent scene. Loads and unloads requested during a
/// frame are carried out at its end, so a load requested in frame N is complete when frame N+1 runs.
/// </summary>
public sealed class SceneManager
{
    public const string PERSISTENT_SCENE_NAME = "DontDestroyOnLoad";

    private readonly EngineRuntime m_runtime;
    private readonly List<Scene> m_loaded = new();
    private readonly Queue<(string Name, bool Load)> m_requests = new();
    private ISceneSource? m_source;
    private Scene m_active;

    internal SceneManager(EngineRuntime runtime)
    {
        m_runtime = runtime;
        PersistentScene = new Scene(PERSISTENT_SCENE_NAME, -1);
        m_active = new Scene("Untitled", -1);
        m_loaded.Add(m_active);
    }

    public Scene PersistentScene { get; }

    public Scene ActiveScene => m_active;

    public IReadOnlyList<Scene> LoadedScenes => m_loaded;

    public float LastLoadTime { get; private set; }

    /// <summary>Raised after a scene's objects were created and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public ISceneSource? Source
    {
        get => m_source;
        set => m_source = value;
    }

    public IReadOnlyList<string> BuildList => m_source?.BuildList ?? Array.Empty<string>();

    public bool CanLoad(string name) => BuildList.Contains(name);

    public Scene? GetLoaded(string name) => m_loaded.FirstOrDefault(s => s.Name == name && s.IsLoaded);

    public bool IsLoadedAndValid(string name) => GetLoaded(name) != null;

    public bool SetActiveScene(string name)
    {
        Scene? s = GetLoaded(name);
        if (s == null)
        {
            return false;
        }
        m_active = s;
        return true;
    }

    /// <summary>A scene of the build list whose content could not be built; it stays unloaded.</summary>
    public event Action<string, Exception>? SceneLoadFailed;

    /// <summary>Queues an additive load; it completes at the end of this frame.</summary>
    public void LoadSceneAdditive(string name) => m_requests.Enqueue((name, true));

    /// <summary>Queues an unload; its objects are destroyed at the end of this frame.</summary>
    public void UnloadSceneAsync(string name) => m_requests.Enqueue((name, false));

    /// <summary>Loads a scene right now, replacing every loaded scene (start-up path).</summary>
    public Scene LoadSingleNow(string name)
    {
        foreach (Scene s in m_loaded.ToArray())
        {
            Unload(s);
        }
        Scene? scene = Load(name);
        if (scene != null)
        {
            m_active = scene;
        }
        return m_active;
    }

    /// <summary>Moves a root object, with its children, into <paramref name="scene"/>: it then unloads with that scene.</summary>
    public void MoveGameObjectToScene(GameObject root, Scene scene)
    {
        if (!scene.IsLoaded && !ReferenceEquals(scene, PersistentScene))
        {
            throw new InvalidOperationException($"cannot move '{root.Name}' into scene '{scene.Name}': it is not loaded");
        }
        root.MoveToScene(scene);
    }

    /// <summary>
    /// The services of type <typeparamref name="T"/> of every loaded scene that has one, in load order, then the
    /// persistent scene's; an allocation-free walk for per-step questions asked of every stage.
    /// </summary>
    public LoadedServices<T> Services<T>() where T : SceneService => new(m_loaded, PersistentScene);

    internal void ProcessPending()
    {
        int count = m_requests.Count;
        for (int i = 0; i < count; i++)
        {
            (string name, bool load) = m_requests.Dequeue();
            if (load)
            {
                Load(name);
            }
            else
            {
                Scene? s = GetLoaded(name);
                if (s == null)
                {
                    DebugLog.LogWarning($"cannot unload scene '{name}': it is not loaded");
                    continue;
                }
                Unload(s);
            }
        }
    }

    private Scene? Load(string name)
    {
        int index = BuildList.ToList().IndexOf(name);
        if (m_source == null || index < 0)
        {
            DebugLog.LogError($"Scene '{name}' couldn't be loaded because it is not in the build list");
            return null;
        }
        var scene = new Scene(name, index);
        try
        {
            m_source.Populate(name, scene);
        }
        catch (Exception e)
        {
            DebugLog.LogError($"Scene '{name}' couldn't be loaded: {e.Message}");
            SceneLoadFailed?.Invoke(name, e);
            foreach (GameObject root in scene.GetRootGameObjects())
            {
                m_runtime.Lifecycle.Destroy(root);
            }
            return null;
        }
        m_loaded.Add(scene);
        LastLoadTime = m_runtime.Time.TimeSinceStart;
        foreach (GameObject root in scene.GetRootGameObjects())
        {
            m_runtime.Lifecycle.Wake(root);
        }
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    private void Unload(Scene scene)
    {
        DestroyContents(scene);
        scene.IsLoaded = false;
        m_loaded.Remove(scene);
        if (m_active == scene)
        {
            m_active = m_loaded.FirstOrDefault() ?? new Scene("Untitled", -1);
            if (!m_loaded.Contains(m_active))
            {
                m_loaded.Add(m_active);
            }
        }
        SceneUnloaded?.Invoke(scene);
    }

    internal void DestroyEverything()
    {
        foreach (Scene s in m_loaded.ToArray())
        {
            DestroyContents(s);
        }
        DestroyContents(PersistentScene);
    }

    /// <summary>Tells the services, destroys the scene's objects, then the services, which outlive everything they hold.</summary>
    private void DestroyContents(Scene scene)
    {
        scene.NotifyUnloading();
        foreach (GameObject root in scene.GetRootGameObjects())
        {
            if (!scene.IsServicesObject(root))
            {
                m_runtime.Lifecycle.Destroy(root);
            }
        }
        GameObject? services = scene.CloseServices();
        if (services != null)
        {
            m_runtime.Lifecycle.Destroy(services);
        }
    }
}
