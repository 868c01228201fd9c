namespace Dreamdig.Engine;

/// <summary>A loaded scene: a named set of root objects, and the services that live as long as it does.</summary>
public sealed class Scene
{
    public const string SERVICES_OBJECT_NAME = "Scene Services";

    private readonly List<GameObject> m_roots = new();
    private readonly List<SceneService> m_services = new();
    private GameObject? m_servicesObject;
    private bool m_servicesClosed;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build list, or -1 for scenes that are not in it (the persistent scene).</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public bool IsValid => IsLoaded;

    public int RootCount => m_roots.Count;

    public GameObject[] GetRootGameObjects() => m_roots.Where(r => !r.IsDestroyed).ToArray();

    /// <summary>
    /// This scene's service of type <typeparamref name="T"/>, made on first use. Fails once the scene has
    /// unloaded: nothing may outlive the scene it belongs to.
    /// </summary>
    public T GetService<T>() where T : SceneService, new()
    {
        T? service = FindService<T>();
        if (service != null)
        {
            return service;
        }
        if (m_servicesClosed)
        {
            throw new InvalidOperationException($"scene '{Name}' has unloaded; it has no {typeof(T).Name} any more");
        }
        m_servicesObject ??= new GameObject(SERVICES_OBJECT_NAME, this, dormant: false);
        service = m_servicesObject.AddComponent<T>();
        service.Bind(this);
        m_services.Add(service);
        service.OnServiceCreated();
        return service;
    }

    /// <summary>This scene's service of type <typeparamref name="T"/>, or null when nobody asked for one yet.</summary>
    public T? FindService<T>() where T : SceneService
    {
        for (int i = 0; i < m_services.Count; i++)
        {
            if (m_services[i] is T service)
            {
                return service;
            }
        }
        return null;
    }

    internal void NotifyUnloading()
    {
        foreach (SceneService service in m_services.ToArray())
        {
            service.OnSceneUnloading();
        }
    }

    internal bool IsServicesObject(GameObject go) => ReferenceEquals(go, m_servicesObject);

    /// <summary>The services' object, destroyed last by the unload; after this no service is made.</summary>
    internal GameObject? CloseServices()
    {
        m_servicesClosed = true;
        m_services.Clear();
        GameObject? host = m_servicesObject;
        m_servicesObject = null;
        return host;
    }

    internal void AddRoot(GameObject go)
    {
        if (!m_roots.Contains(go))
        {
            m_roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => m_roots.Remove(go);

    internal int RootIndexOf(GameObject go) => m_roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        m_roots.Remove(go);
        m_roots.Insert(Math.Clamp(index, 0, m_roots.Count), go);
    }

    public override string ToString() => Name;
}
