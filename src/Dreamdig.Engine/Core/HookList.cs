/*
 * Keeps components in a list for ordered passes and maps each to its slot, so Remove needs no
 * search. Remove blanks the slot, and Compact closes the gaps only when no ForEach is running,
 * because moving items would upset the index of a running pass.
 */
namespace Dreamdig.Engine;

/// <summary>
/// The components that take one per-frame hook, in enrolment order. Removal leaves a hole that is
/// compacted after the pass, so components may enable and disable each other mid-iteration.
/// </summary>
internal sealed class HookList
{
    private readonly List<Component?> m_items = new();
    /// <summary>
    /// For each enrolled component, its index in m_items; Compact must update it whenever an item
    /// moves.
    /// </summary>
    private readonly Dictionary<Component, int> m_slots = new(ReferenceEqualityComparer.Instance);
    private int m_holes;
    /// <summary>
    /// Depth of nested ForEach calls, not a flag: an inner pass that ends must not compact under
    /// the outer one.
    /// </summary>
    private int m_iterating;

    public int Count => m_items.Count - m_holes;

    public void Add(Component c)
    {
        if (m_slots.ContainsKey(c))
        {
            return;
        }
        m_slots[c] = m_items.Count;
        m_items.Add(c);
    }

    public void Remove(Component c)
    {
        if (!m_slots.Remove(c, out int slot))
        {
            return;
        }
        m_items[slot] = null;
        m_holes++;
        if (m_iterating == 0)
        {
            Compact();
        }
    }

    /// <summary>Calls <paramref name="action"/> on every component enrolled before the pass began.</summary>
    public void ForEach(Action<Component> action, Func<Component, bool> ready, Action<Component, Exception> onError)
    {
        m_iterating++;
        try
        {
            // Fixed at the start, so components added during the pass wait for the next one. The
            // list cannot shrink meanwhile, which keeps every index below count valid.
            int count = m_items.Count;
            for (int i = 0; i < count; i++)
            {
                Component? c = m_items[i];
                if (c == null || !ready(c))
                {
                    continue;
                }
                try
                {
                    action(c);
                }
                catch (Exception e)
                {
                    // One failing component is reported and the rest still run.
                    onError(c, e);
                }
            }
        }
        finally
        {
            m_iterating--;
        }
        if (m_iterating == 0 && m_holes > 0)
        {
            Compact();
        }
    }

    /// <summary>
    /// Shifts survivors down in order. With [A, null, B], B moves from slot 2 to 1, its map entry
    /// becomes 1, and the last entry is cut.
    /// </summary>
    private void Compact()
    {
        if (m_holes == 0)
        {
            return;
        }
        int write = 0;
        for (int read = 0; read < m_items.Count; read++)
        {
            Component? c = m_items[read];
            if (c == null)
            {
                continue;
            }
            m_items[write] = c;
            m_slots[c] = write;
            write++;
        }
        m_items.RemoveRange(write, m_items.Count - write);
        m_holes = 0;
    }
}
