using System.Collections;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine;

/// <summary>
/// One role on a scene object. Override only the hooks you need: the frame loop calls a hook
/// only on types that override it, so an empty hook costs nothing.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject m_owner = null!;
    private bool m_enabled = true;
    internal bool m_awakeCalled;
    internal bool m_isLive;          // awake and enabled inside an active hierarchy
    internal bool m_startCalled;
    internal bool m_startQueued;
    internal int m_creationIndex;
    internal HookMask m_hooks;
    internal List<Routine>? m_routines;

    public GameObject GameObject => m_owner;

    public Transform Transform => m_owner.Transform;

    /// <summary>The runtime this component lives in: its scenes, services, time and input.</summary>
    public EngineRuntime Runtime => m_owner.Runtime;

    public override string Name
    {
        get => m_owner.Name;
        set => m_owner.Name = value;
    }

    public string Tag
    {
        get => m_owner.Tag;
        set => m_owner.Tag = value;
    }

    public bool CompareTag(string tag) => m_owner.CompareTag(tag);

    /// <summary>Disabling a component stops its per-frame hooks and fires OnDisable; routines keep running as they do on a disabled behaviour.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
            {
                return;
            }
            m_enabled = value;
            m_owner.Lifecycle.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => m_isLive;

    /// <summary>Sets the flag without running hooks: for objects that are still being built.</summary>
    internal void SetEnabledSilently(bool value) => m_enabled = value;

    internal void Attach(GameObject owner)
    {
        m_owner = owner;
        m_hooks = HookTable.For(GetType());
    }

    public T? GetComponent<T>() where T : class => m_owner.GetComponent<T>();

    public bool TryGetComponent<T>(out T? component) where T : class => m_owner.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => m_owner.GetComponents<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => m_owner.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => m_owner.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => m_owner.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => m_owner.GetComponentsInChildren(results, includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => m_owner.GetComponentsInParent<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; its first step runs now.</summary>
    public Routine StartCoroutine(IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        routine?.Stop();
    }

    public void StopAllCoroutines()
    {
        if (m_routines == null)
        {
            return;
        }
        foreach (Routine r in m_routines.ToArray())
        {
            r.Stop();
        }
        m_routines.Clear();
    }

    /// <summary>Calls a method of this component by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        StartCoroutine(InvokeLater(methodName, delay));
    }

    private IEnumerator InvokeLater(string methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.Invoke(this, null);
    }

    /// <summary>
    /// Engine parts only: the component's object is built (fields set, parent and pose in place), whether or not
    /// it is active. Runs once, before Awake, which an object that starts switched off gets only when first
    /// switched on; code may move the object in between, and a part that derives state from its pose must
    /// take that state here or it would overwrite the move on waking.
    /// </summary>
    internal virtual void OnBuilt()
    {
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Each physics step the collider still touches another after the step it started touching.</summary>
    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>The colliders stopped touching; the record has no contact points.</summary>
    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }
}
