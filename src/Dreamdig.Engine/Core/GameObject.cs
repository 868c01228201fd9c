/*
 * Holds a scene object's components and its place in the hierarchy, and leaves the running of
 * hooks to the runtime's LifecycleManager. Adding a component attaches and lists it here, then
 * asks the manager to refresh it; SetActive works out the effective state and lets the manager
 * spread a change to the children. The manager writes back through SetActiveInHierarchyFlag,
 * m_dormant and RemoveComponentInstance, so a change to those must keep both sides in step.
 * Component lookups scan the list in the order of adding, and follow Transform parents or children
 * when the search goes beyond this object.
 */
namespace Dreamdig.Engine;

/// <summary>A scene object: a transform, an ordered list of components, a name, a tag, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    public const string UNTAGGED = "Untagged";

    private readonly EngineRuntime m_runtime;
    private readonly List<Component> m_components = new();
    private string m_name;
    private string m_tag = UNTAGGED;
    private int m_layer;
    private bool m_activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag combined with its ancestors'. LifecycleManager
    /// writes it while propagating or waking; reading it does not recompute it.
    /// </summary>
    private bool m_activeInHierarchy;
    /// <summary>
    /// While true, components get neither OnBuilt nor lifecycle hooks. LifecycleManager.Wake clears
    /// it for the whole tree before it runs them.
    /// </summary>
    internal bool m_dormant;
    internal Scene? m_scene;

    /// <summary>Creates an active, empty object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, EngineRuntime.Current.Scenes.ActiveScene, dormant: false)
    {
    }

    internal GameObject(string name, Scene? scene, bool dormant)
    {
        m_runtime = EngineRuntime.Current;
        m_name = name;
        m_dormant = dormant;
        Transform = new Transform(this);
        m_scene = scene;
        scene?.AddRoot(this);
        // A new object has no parent and is switched on, so it counts as active. For a dormant one
        // this is provisional: Wake recomputes the flag from the parent and m_activeSelf.
        m_activeInHierarchy = true;
        m_runtime.Registry.AddObject(this);
    }

    public Transform Transform { get; }

    public override string Name
    {
        get => m_name;
        set => m_name = value;
    }

    public string Tag
    {
        get => m_tag;
        // Null and empty both become UNTAGGED, so a tag set here is never null.
        set => m_tag = string.IsNullOrEmpty(value) ? UNTAGGED : value;
    }

    public bool CompareTag(string tag) => m_tag == tag;

    /// <summary>Physics layer index (see <c>PhysicsLayers</c> for names).</summary>
    public int Layer
    {
        get => m_layer;
        set
        {
            // The range matches the bits of an int, since Layers.GetMask builds masks with 1 <<
            // layer.
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            }
            // Setting the same layer again raises no event, which spares listeners needless work.
            if (m_layer != value)
            {
                m_layer = value;
                LayerChanged?.Invoke(this);
            }
        }
    }

    /// <summary>Raised when the layer changes, so physics can refilter the object's colliders.</summary>
    public event Action<GameObject>? LayerChanged;

    public bool ActiveSelf => m_activeSelf;

    public bool ActiveInHierarchy => m_activeInHierarchy && !m_destroyed;

    public Scene? Scene => m_scene;

    /// <summary>The runtime this object lives in.</summary>
    public EngineRuntime Runtime => m_runtime;

    internal LifecycleManager Lifecycle => m_runtime.Lifecycle;

    internal List<Component> ComponentList => m_components;

    public int ComponentCount => m_components.Count;

    public void SetActive(bool value)
    {
        if (m_activeSelf == value || m_destroyed)
        {
            return;
        }
        bool wasActive = m_activeInHierarchy;
        m_activeSelf = value;
        OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// Compares the wanted state with wasActive, the state before the change, and propagates only a
    /// difference. Switching on a child under an inactive parent gives true &amp;&amp; false =
    /// false, which equals wasActive, so only m_activeSelf has changed; the child becomes active
    /// when PropagateActive later reaches it from the parent.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        // A root has no parent to hold it back, so it is treated as if under an active one.
        bool parentActive = Transform.Parent?.GameObject.m_activeInHierarchy ?? true;
        bool now = m_activeSelf && parentActive;
        if (now == wasActive)
        {
            return;
        }
        m_runtime.Lifecycle.PropagateActive(this, now);
    }

    internal void SetActiveInHierarchyFlag(bool value) => m_activeInHierarchy = value;

    internal bool ActiveSelfFlag => m_activeSelf;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        }
        // With nonPublic set, a private or internal parameterless constructor is enough; a type
        // with no parameterless constructor makes this throw.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AddComponentInstance(component);
        return component;
    }

    /// <summary>
    /// The order matters: the component is attached and listed before OnBuilt and Awake run, so
    /// those hooks can reach this object and find the component through GetComponent.
    /// </summary>
    internal void AddComponentInstance(Component component)
    {
        if (m_destroyed)
        {
            throw new InvalidOperationException($"cannot add a component to destroyed object '{m_name}'");
        }
        component.Attach(this);
        m_components.Add(component);
        m_runtime.Registry.AddComponent(component);
        // On a dormant object OnBuilt waits for Wake, which calls it once the whole tree exists.
        // Calling it here too would run it twice.
        if (!m_dormant)
        {
            component.OnBuilt();
        }
        // On an active, non-dormant object this runs Awake, and OnEnable if the component is
        // enabled, before the add returns. Start is only queued.
        m_runtime.Lifecycle.RefreshComponent(component);
    }

    /// <summary>
    /// Only drops the list entry. LifecycleManager.Destroy calls it after OnDisable and OnDestroy
    /// have run, and loops over a copy of the list because this changes it.
    /// </summary>
    internal void RemoveComponentInstance(Component component) => m_components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in m_components)
        {
            // The first match in adding order wins, and T may be an interface. A component is
            // still found during its own OnDestroy, because it is marked destroyed only
            // afterwards.
            if (c is T t && !c.m_destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in m_components)
        {
            if (type.IsInstanceOfType(c) && !c.m_destroyed)
            {
                return c;
            }
        }
        return null;
    }

    public Component? GetComponent(string typeName)
    {
        foreach (Component c in m_components)
        {
            // Climbs the base types and stops before Component, so the name of a base class also
            // matches. Names are compared without their namespace.
            for (Type? t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == typeName && !c.m_destroyed)
                {
                    return c;
                }
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in m_components)
        {
            if (c is T t && !c.m_destroyed)
            {
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            // Skips only this level and keeps climbing: a switched-off child can still have an
            // active parent that holds the component.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            T? found = t.GameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (includeInactive || t.GameObject.ActiveInHierarchy)
            {
                list.AddRange(t.GameObject.GetComponents<T>());
            }
        }
        return list.ToArray();
    }

    /// <summary>Depth-first in hierarchy order, starting with this object.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (Transform child in Transform.ChildList)
        {
            T? found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Refills <paramref name="results"/> with the components of this object and its children, for callers that ask every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Appends to the one list passed down the recursion, so no array is built per child. Order is
    /// this object's components first, then each child's branch in turn.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (Component c in m_components)
        {
            if (c is T t && !c.m_destroyed)
            {
                list.Add(t);
            }
        }
        foreach (Transform child in Transform.ChildList)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>
    /// Each object stores its own scene reference, so the whole branch must be updated or children
    /// would still report the old scene.
    /// </summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        m_scene = scene;
        foreach (Transform child in Transform.ChildList)
        {
            child.GameObject.SetSceneRecursive(scene);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent != null)
        {
            throw new InvalidOperationException("only root objects move between scenes");
        }
        // Leaves the old root list before joining the new one, so the object is not listed as a
        // root of both scenes.
        m_scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
    }

    /// <summary>Full path from the root, for error messages: "Root/Child/Leaf".</summary>
    public string HierarchyPath
    {
        get
        {
            var parts = new List<string>();
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                parts.Add(t.Name);
            }
            parts.Reverse();
            return string.Join('/', parts);
        }
    }
}
