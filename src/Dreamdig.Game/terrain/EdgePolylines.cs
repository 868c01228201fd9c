using System.Numerics;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// The dug edges of one block: open polylines in terrain coordinates, stored flat so a rebuild
/// reuses the same buffers instead of allocating a list per polyline.
/// </summary>
public sealed class EdgePolylines
{
    private readonly List<Vector2> m_points = new();
    private readonly List<int> m_starts = new();
    private int m_openStart = -1;

    public int Count => m_starts.Count;

    /// <summary>Total points over all stored polylines.</summary>
    public int PointCount => StoredEnd();

    public void Clear()
    {
        m_points.Clear();
        m_starts.Clear();
        m_openStart = -1;
    }

    public void Begin()
    {
        if (m_openStart >= 0)
        {
            m_points.RemoveRange(m_openStart, m_points.Count - m_openStart);
        }
        m_openStart = m_points.Count;
    }

    public void Add(Vector2 point)
    {
        if (m_openStart < 0)
        {
            Begin();
        }
        m_points.Add(point);
    }

    /// <summary>Stores the open polyline if it has at least two points, otherwise drops it.</summary>
    public void End()
    {
        if (m_openStart < 0)
        {
            return;
        }
        if (m_points.Count - m_openStart >= 2)
        {
            m_starts.Add(m_openStart);
        }
        else
        {
            m_points.RemoveRange(m_openStart, m_points.Count - m_openStart);
        }
        m_openStart = -1;
    }

    public ReadOnlySpan<Vector2> this[int index]
    {
        get
        {
            int start = m_starts[index];
            int end = index + 1 < m_starts.Count ? m_starts[index + 1] : StoredEnd();
            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_points).Slice(start, end - start);
        }
    }

    private int StoredEnd()
    {
        return m_openStart >= 0 ? m_openStart : m_points.Count;
    }
}
