/*
 * Holds objects and components in two lists that are appended to as things are created.
 * Destruction does not remove an entry at once: NoteDestroyed only counts it, the searches skip it
 * by its flag, and Sweep later removes such entries in bulk. Dormant objects are listed as well
 * but are hidden from LiveObjects and the Find methods.
 */
namespace Dreamdig.Engine;

/// <summary>Every live object and component, in creation order, for finding by type.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<Component?> m_components = new();
    private readonly List<GameObject?> m_objects = new();
    private int m_deadComponents;
    private int m_deadObjects;
    private int m_nextCreationIndex;

    /// <summary>
    /// Subtracts destroyed components that still wait in the list for a sweep.
    /// </summary>
    public int ComponentCount => m_components.Count - m_deadComponents;

    public void AddObject(GameObject go) => m_objects.Add(go);

    /// <summary>Live objects (dormant template copies left out), in creation order.</summary>
    public IEnumerable<GameObject> LiveObjects()
    {
        // Walks the list lazily, so adding an object before the caller's loop has ended makes the
        // enumerator throw.
        foreach (GameObject? go in m_objects)
        {
            if (go != null && !go.m_destroyed && !go.m_dormant)
            {
                yield return go;
            }
        }
    }

    public void AddComponent(Component c)
    {
        // The index is not reset by Sweep, so it still gives creation order after list positions
        // have shifted.
        c.m_creationIndex = m_nextCreationIndex++;
        m_components.Add(c);
    }

    /// <summary>
    /// Must be called once for each destruction, or ComponentCount and the sweep thresholds drift.
    /// </summary>
    public void NoteDestroyed(bool isComponent)
    {
        if (isComponent)
        {
            m_deadComponents++;
        }
        else
        {
            m_deadObjects++;
        }
    }

    /// <summary>Drops destroyed entries once they make up a good share of the lists.</summary>
    public void Sweep()
    {
        // With 65 dead, a list of 200 is swept (260 > 200) but one of 300 is not, which spreads
        // the cost of the pass over many destructions.
        if (m_deadComponents > 64 && m_deadComponents * 4 > m_components.Count)
        {
            m_components.RemoveAll(c => c == null || c.m_destroyed);
            m_deadComponents = 0;
        }
        if (m_deadObjects > 64 && m_deadObjects * 4 > m_objects.Count)
        {
            m_objects.RemoveAll(o => o == null || o.m_destroyed);
            m_deadObjects = 0;
        }
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        // GameObjects live in their own list, so they need their own search; other types,
        // interfaces included, are matched against components.
        if (typeof(T) == typeof(GameObject))
        {
            foreach (GameObject? go in m_objects)
            {
                if (go != null && !go.m_destroyed && !go.m_dormant && (includeInactive || go.ActiveInHierarchy))
                {
                    return go as T;
                }
            }
            return null;
        }
        foreach (Component? c in m_components)
        {
            if (c is T t && Visible(c, includeInactive))
            {
                return t;
            }
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it.
    /// </summary>
    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (Component? c in m_components)
        {
            if (c is T t && Visible(c, includeInactive))
            {
                results.Add(t);
            }
        }
    }

    public IEnumerable<Component> AllLive()
    {
        foreach (Component? c in m_components)
        {
            if (c != null && c.m_isLive)
            {
                yield return c;
            }
        }
    }

    private static bool Visible(Component c, bool includeInactive)
        => !c.m_destroyed && !c.GameObject.m_dormant && (includeInactive || c.GameObject.ActiveInHierarchy);
}
