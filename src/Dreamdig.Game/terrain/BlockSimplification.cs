using Clipper2Lib;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// Simplifies one block's outlines and finds their dug edges. Points close to a side of the
/// simplification box are kept, so neighbouring blocks keep matching points along their seam,
/// and segments that run along a box side (a seam) get no wall.
/// </summary>
public sealed class BlockSimplification
{
    public long epsilon;
    public Point64 currentLowerPoint;
    public Point64 currentUpperPoint;

    private bool[] m_removed = new bool[64];
    private int[] m_masks = new int[64];
    private readonly Stack<(int First, int Last)> m_ranges = new();

    /// <summary>
    /// The simplified outline, or null when nothing of it is left: fewer than three points or no area
    /// (such a sliver holds no sand and would only give walls in thin air). Dug edges go to <paramref name="edges"/>.
    /// </summary>
    public Path64? Execute(Path64 path, EdgePolylines edges)
    {
        var result = new Path64(path.Count);
        return Execute(path, edges, result) ? result : null;
    }

    /// <summary>
    /// <see cref="Execute(Path64, EdgePolylines)"/> into <paramref name="result"/> (emptied first): false when nothing
    /// of the outline is left, and then no dug edges are added.
    /// </summary>
    public bool Execute(Path64 path, EdgePolylines edges, Path64 result)
    {
        result.Clear();
        int n = path.Count;
        if (n < 2)
        {
            return false;
        }
        EnsureCapacity(n);
        Array.Clear(m_removed, 0, n);
        if (epsilon >= 1)
        {
            RamerDouglasPeucker(path, m_removed, 0, n - 1);
        }

        for (int i = 0; i < n; i++)
        {
            if (!m_removed[i])
            {
                result.Add(path[i]);
            }
        }
        if (result.Count < 3 || Clipper.Area(result) == 0.0)
        {
            result.Clear();
            return false;
        }

        AddEdges(result, edges);
        return true;
    }

    /// <summary>Marks the points between first and last that lie within epsilon of the chord.</summary>
    public void RamerDouglasPeucker(Path64 points, bool[] removed, int first, int last)
    {
        m_ranges.Clear();
        m_ranges.Push((first, last));
        while (m_ranges.Count > 0)
        {
            var (a, b) = m_ranges.Pop();
            if (b - a < 2)
            {
                continue;
            }
            Point64 p0 = points[a];
            Point64 p1 = points[b];
            double dx = p1.X - p0.X;
            double dy = p1.Y - p0.Y;
            double length = Math.Sqrt(dx * dx + dy * dy);

            double largest = -1.0;
            int farthest = a + 1;
            for (int i = a + 1; i < b; i++)
            {
                Point64 p = points[i];
                double distance = length > 0.0
                    ? Math.Abs(dx * (p.Y - p0.Y) - dy * (p.X - p0.X)) / length
                    : Math.Sqrt((double)(p.X - p0.X) * (p.X - p0.X) + (double)(p.Y - p0.Y) * (p.Y - p0.Y));
                if (distance > largest)
                {
                    largest = distance;
                    farthest = i;
                }
            }

            if (largest <= epsilon)
            {
                for (int i = a + 1; i < b; i++)
                {
                    if (PointNotLieOnEdges(points[i]) && !NextToSeamPoint(points, i))
                    {
                        removed[i] = true;
                    }
                }
            }
            else
            {
                m_ranges.Push((farthest, b));
                m_ranges.Push((a, farthest));
            }
        }
    }

    /// <summary>Bits for the box sides the point lies on: 1 lower x, 2 upper x, 4 lower y, 8 upper y.</summary>
    public int GetMask(Point64 p)
    {
        int mask = 0;
        if (p.X == currentLowerPoint.X)
        {
            mask |= 1;
        }
        if (p.X == currentUpperPoint.X)
        {
            mask |= 2;
        }
        if (p.Y == currentLowerPoint.Y)
        {
            mask |= 4;
        }
        if (p.Y == currentUpperPoint.Y)
        {
            mask |= 8;
        }
        return mask;
    }

    /// <summary>True when the point is more than epsilon inside all four sides of the box.</summary>
    public bool PointNotLieOnEdges(Point64 p)
    {
        return p.X - currentLowerPoint.X > epsilon
            && p.Y - currentLowerPoint.Y > epsilon
            && currentUpperPoint.X - p.X > epsilon
            && currentUpperPoint.Y - p.Y > epsilon;
    }

    /// <summary>
    /// A seam point is where a cut crossed the block's side; the clipper rounded it onto the side, so it lies a
    /// fraction of a unit off the cut's edge. Keeping the cut vertex beside it keeps that edge piece exact:
    /// with a chord there instead, cutting the same shape again would add a new point next to the seam every time.
    /// </summary>
    private bool NextToSeamPoint(Path64 points, int i)
    {
        return GetMask(points[i - 1]) != 0 || GetMask(points[i + 1]) != 0;
    }

    private void AddEdges(Path64 outline, EdgePolylines edges)
    {
        int m = outline.Count;
        for (int i = 0; i < m; i++)
        {
            m_masks[i] = GetMask(outline[i]);
        }

        edges.Begin();
        for (int i = 0; i < m; i++)
        {
            int prev = i == 0 ? m - 1 : i - 1;
            if ((m_masks[prev] & m_masks[i]) != 0)
            {
                edges.End();
                edges.Begin();
            }
            edges.Add(VectorEx.ToVector2f(outline[i]));
        }
        if ((m_masks[m - 1] & m_masks[0]) != 0)
        {
            edges.End();
            edges.Begin();
        }
        edges.Add(VectorEx.ToVector2f(outline[0]));
        edges.End();
    }

    private void EnsureCapacity(int n)
    {
        if (m_removed.Length < n)
        {
            int size = Math.Max(n, m_removed.Length * 2);
            m_removed = new bool[size];
            m_masks = new int[size];
        }
    }
}
