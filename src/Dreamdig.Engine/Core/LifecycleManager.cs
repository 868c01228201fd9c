namespace Dreamdig.Engine;

/// <summary>
/// Runs the lifecycle hooks in the order the game relies on: created (Awake) → enabled → first frame
/// (Start, before the first Update) → Update → LateUpdate; disabled when switched off or deactivated;
/// destroyed once. Objects that are still being loaded or cloned ("dormant") get no hooks until woken.
/// </summary>
internal sealed class LifecycleManager
{
    private readonly EngineRuntime m_runtime;
    private readonly List<Component> m_startQueue = new();
    private readonly List<Component> m_startBatch = new();

    public LifecycleManager(EngineRuntime runtime)
    {
        m_runtime = runtime;
    }

    public HookList Updates { get; } = new();
    public HookList FixedUpdates { get; } = new();
    public HookList LateUpdates { get; } = new();
    public HookList PauseListeners { get; } = new();
    public HookList QuitListeners { get; } = new();

    public int PendingStarts => m_startQueue.Count;

    /// <summary>Brings a component's state in line with its object's activity and its enabled flag.</summary>
    public void RefreshComponent(Component c)
    {
        GameObject go = c.GameObject;
        if (c.m_destroyed || go.m_dormant || !go.ActiveInHierarchy)
        {
            SetLive(c, false);
            return;
        }
        if (!c.m_awakeCalled)
        {
            c.m_awakeCalled = true;
            Invoke(c, static x => x.Awake());
            if (c.m_destroyed || !go.ActiveInHierarchy)
            {
                return;
            }
        }
        SetLive(c, c.Enabled);
    }

    private void SetLive(Component c, bool live)
    {
        if (c.m_isLive == live)
        {
            return;
        }
        c.m_isLive = live;
        if (live)
        {
            Enrol(c);
            if (!c.m_startCalled && !c.m_startQueued)
            {
                c.m_startQueued = true;
                m_startQueue.Add(c);
            }
            Invoke(c, static x => x.OnEnable());
        }
        else
        {
            Withdraw(c);
            Invoke(c, static x => x.OnDisable());
        }
    }

    private void Enrol(Component c)
    {
        HookMask h = c.m_hooks;
        if ((h & HookMask.UPDATE) != 0) Updates.Add(c);
        if ((h & HookMask.FIXED_UPDATE) != 0) FixedUpdates.Add(c);
        if ((h & HookMask.LATE_UPDATE) != 0) LateUpdates.Add(c);
        if ((h & HookMask.APP_PAUSE) != 0) PauseListeners.Add(c);
        if ((h & HookMask.APP_QUIT) != 0) QuitListeners.Add(c);
    }

    private void Withdraw(Component c)
    {
        HookMask h = c.m_hooks;
        if ((h & HookMask.UPDATE) != 0) Updates.Remove(c);
        if ((h & HookMask.FIXED_UPDATE) != 0) FixedUpdates.Remove(c);
        if ((h & HookMask.LATE_UPDATE) != 0) LateUpdates.Remove(c);
        if ((h & HookMask.APP_PAUSE) != 0) PauseListeners.Remove(c);
        if ((h & HookMask.APP_QUIT) != 0) QuitListeners.Remove(c);
    }

    /// <summary>Applies an activity change to an object and the children it carries along, parents first.</summary>
    public void PropagateActive(GameObject go, bool active)
    {
        go.SetActiveInHierarchyFlag(active);
        if (!go.m_dormant)
        {
            // Snapshot: hooks may add components.
            Component[] components = go.ComponentList.ToArray();
            foreach (Component c in components)
            {
                if (!active)
                {
                    c.StopAllCoroutines();
                }
                RefreshComponent(c);
            }
        }
        foreach (Transform child in go.Transform.ChildList.ToArray())
        {
            GameObject cg = child.GameObject;
            if (cg.ActiveSelfFlag)
            {
                PropagateActive(cg, active);
            }
        }
    }

    /// <summary>Ends the loading state of a freshly built tree, tells every component it is built, and runs the Awake/OnEnable hooks of the active ones, parents first.</summary>
    public void Wake(GameObject root)
    {
        ClearDormant(root);
        bool parentActive = root.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        SetFlags(root, parentActive);
        Built(root);
        WakeTree(root);
    }

    /// <summary>Every component of the tree, switched off or not, parents first.</summary>
    private static void Built(GameObject go)
    {
        foreach (Component c in go.ComponentList.ToArray())
        {
            if (!c.m_destroyed)
            {
                c.OnBuilt();
            }
        }
        foreach (Transform child in go.Transform.ChildList.ToArray())
        {
            Built(child.GameObject);
        }
    }

    private static void ClearDormant(GameObject go)
    {
        go.m_dormant = false;
        foreach (Transform child in go.Transform.ChildList)
        {
            ClearDormant(child.GameObject);
        }
    }

    private static void SetFlags(GameObject go, bool parentActive)
    {
        bool active = parentActive && go.ActiveSelfFlag;
        go.SetActiveInHierarchyFlag(active);
        foreach (Transform child in go.Transform.ChildList)
        {
            SetFlags(child.GameObject, active);
        }
    }

    private void WakeTree(GameObject go)
    {
        if (go.m_destroyed || !go.ActiveInHierarchy)
        {
            return;
        }
        foreach (Component c in go.ComponentList.ToArray())
        {
            RefreshComponent(c);
        }
        foreach (Transform child in go.Transform.ChildList.ToArray())
        {
            WakeTree(child.GameObject);
        }
    }

    /// <summary>Runs first-frame hooks of everything that became live since the last pass.</summary>
    public void RunPendingStarts()
    {
        int guard = 0;
        while (m_startQueue.Count > 0 && guard++ < 64)
        {
            m_startBatch.Clear();
            m_startBatch.AddRange(m_startQueue);
            m_startQueue.Clear();
            foreach (Component c in m_startBatch)
            {
                c.m_startQueued = false;
                if (c.m_destroyed || c.m_startCalled)
                {
                    continue;
                }
                if (!c.m_isLive)
                {
                    // Disabled before its first frame: it starts when it is next enabled.
                    continue;
                }
                c.m_startCalled = true;
                if ((c.m_hooks & HookMask.START) != 0)
                {
                    Invoke(c, static x => x.Start());
                }
            }
        }
    }

    public void Destroy(Component c)
    {
        if (c.m_destroyed)
        {
            return;
        }
        SetLive(c, false);
        c.StopAllCoroutines();
        if (c.m_awakeCalled)
        {
            Invoke(c, static x => x.OnDestroy());
        }
        c.m_destroyed = true;
        c.GameObject.RemoveComponentInstance(c);
        m_runtime.Registry.NoteDestroyed(true);
    }

    public void Destroy(GameObject go)
    {
        if (go.m_destroyed)
        {
            return;
        }
        // Switch the whole tree off first so OnDisable runs before any OnDestroy.
        if (go.ActiveInHierarchy && !go.m_dormant)
        {
            PropagateActive(go, false);
        }
        DestroyTree(go);
        if (go.Transform.Parent != null)
        {
            go.Transform.Parent.ChildList.Remove(go.Transform);
        }
        else
        {
            go.Scene?.RemoveRoot(go);
        }
    }

    private void DestroyTree(GameObject go)
    {
        foreach (Component c in go.ComponentList.ToArray())
        {
            Destroy(c);
        }
        foreach (Transform child in go.Transform.ChildList.ToArray())
        {
            DestroyTree(child.GameObject);
        }
        go.m_destroyed = true;
        m_runtime.Registry.NoteDestroyed(false);
    }

    public void Invoke(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            EngineRuntime.ReportHookException(c, e);
        }
    }
}
