using Clipper2Lib;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// Ear clipping of an outline, optionally with holes, on exact integer coordinates.
/// Emitted triangles run clockwise (in x right, y up), whatever the orientation of the input.
/// Holes are joined to the outline by a bridge to a visible vertex first, so one ring is clipped.
/// Degenerate input (collinear runs, spikes, touching rings) always terminates: when no clean ear
/// is left the best convex corner is clipped anyway.
/// </summary>
public static class Triangulate
{
    [ThreadStatic] private static RingBuffer? s_ring;

    /// <summary>Triangulates the outline vertices[start..end) into indices of <paramref name="vertices"/>.</summary>
    public static void Execute(IReadOnlyList<Point64> vertices, int start, int end, List<int> triangles)
    {
        Execute(vertices, start, end, ReadOnlySpan<(int Start, int End)>.Empty, triangles);
    }

    /// <summary>Triangulates the outline vertices[outerStart..outerEnd) minus the given hole outlines.</summary>
    public static void Execute(IReadOnlyList<Point64> vertices, int outerStart, int outerEnd,
        ReadOnlySpan<(int Start, int End)> holes, List<int> triangles)
    {
        int k = outerEnd - outerStart;
        if (k < 3)
        {
            return;
        }
        int capacity = k;
        foreach (var hole in holes)
        {
            capacity += hole.End - hole.Start + 2;
        }
        RingBuffer ring = s_ring ??= new RingBuffer();
        ring.Reset(capacity);

        int outer = ring.AddRing(vertices, outerStart, outerEnd, clockwise: true);
        if (outer < 0)
        {
            return;
        }
        if (holes.Length > 0)
        {
            ring.BridgeHoles(vertices, holes, outer);
        }
        ring.ClipEars(outer, triangles);
    }

    /// <summary>True for a clockwise or straight corner a, b, c.</summary>
    public static bool TriangleIsClockwise(Point64 a, Point64 b, Point64 c)
    {
        return Orient(a, b, c) <= 0;
    }

    /// <summary>True when p lies strictly inside the triangle a, b, c (either orientation).</summary>
    public static bool TriangleContainsPoint(Point64 a, Point64 b, Point64 c, Point64 p)
    {
        long d1 = Orient(a, b, p);
        long d2 = Orient(b, c, p);
        long d3 = Orient(c, a, p);
        return (d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0);
    }

    internal static long Orient(Point64 a, Point64 b, Point64 c)
    {
        return (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
    }

    private static long Orient(long ax, long ay, long bx, long by, long cx, long cy)
    {
        return (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
    }

    /// <summary>Doubly linked rings of nodes over the caller's vertices, reused between calls.</summary>
    private sealed class RingBuffer
    {
        private int[] m_prev = new int[64];
        private int[] m_next = new int[64];
        private int[] m_vertex = new int[64];
        private long[] m_x = new long[64];
        private long[] m_y = new long[64];
        private int m_count;
        private readonly List<int> m_leftmost = new();
        private readonly Comparison<int> m_leftToRight;

        public RingBuffer()
        {
            // Holes are bridged from left to right (ties bottom first); made once, as ear clipping runs on every cut.
            m_leftToRight = (a, b) => m_x[a] != m_x[b] ? m_x[a].CompareTo(m_x[b]) : m_y[a].CompareTo(m_y[b]);
        }

        public void Reset(int capacity)
        {
            if (m_prev.Length < capacity)
            {
                int size = Math.Max(capacity, m_prev.Length * 2);
                m_prev = new int[size];
                m_next = new int[size];
                m_vertex = new int[size];
                m_x = new long[size];
                m_y = new long[size];
            }
            m_count = 0;
        }

        /// <summary>Links vertices[start..end) as a ring of the wanted orientation; returns a node, or -1 when it has no area.</summary>
        public int AddRing(IReadOnlyList<Point64> vertices, int start, int end, bool clockwise)
        {
            long twiceArea = 0;
            for (int i = start, j = end - 1; i < end; j = i++)
            {
                twiceArea += (vertices[j].X - vertices[i].X) * (vertices[j].Y + vertices[i].Y);
            }
            // twiceArea is positive for a counter-clockwise outline.
            if (twiceArea == 0)
            {
                return -1;
            }
            bool reverse = (twiceArea > 0) == clockwise;
            int first = m_count;
            int n = end - start;
            for (int i = 0; i < n; i++)
            {
                int vertex = reverse ? end - 1 - i : start + i;
                int node = m_count++;
                m_vertex[node] = vertex;
                m_x[node] = vertices[vertex].X;
                m_y[node] = vertices[vertex].Y;
                m_prev[node] = i == 0 ? first + n - 1 : node - 1;
                m_next[node] = i == n - 1 ? first : node + 1;
            }
            return first;
        }

        public void BridgeHoles(IReadOnlyList<Point64> vertices, ReadOnlySpan<(int Start, int End)> holes, int outer)
        {
            List<int> leftmost = m_leftmost;
            leftmost.Clear();
            foreach (var hole in holes)
            {
                if (hole.End - hole.Start < 3)
                {
                    continue;
                }
                int node = AddRing(vertices, hole.Start, hole.End, clockwise: false);
                if (node >= 0)
                {
                    leftmost.Add(Leftmost(node));
                }
            }
            leftmost.Sort(m_leftToRight);
            foreach (int h in leftmost)
            {
                int m = FindBridge(h, outer);
                Splice(m, h);
            }
        }

        private int Leftmost(int start)
        {
            int best = start;
            int node = m_next[start];
            while (node != start)
            {
                if (m_x[node] < m_x[best] || (m_x[node] == m_x[best] && m_y[node] < m_y[best]))
                {
                    best = node;
                }
                node = m_next[node];
            }
            return best;
        }

        /// <summary>The nearest outline vertex that sees the hole vertex h through the inside of the polygon.</summary>
        private int FindBridge(int h, int outer)
        {
            int best = -1;
            long bestDistance = long.MaxValue;
            int fallback = outer;
            long fallbackDistance = long.MaxValue;
            int node = outer;
            do
            {
                long dx = m_x[node] - m_x[h];
                long dy = m_y[node] - m_y[h];
                long distance = dx * dx + dy * dy;
                if (distance < fallbackDistance)
                {
                    fallbackDistance = distance;
                    fallback = node;
                }
                if (distance < bestDistance
                    && LocallyInside(node, m_x[h], m_y[h])
                    && LocallyInside(h, m_x[node], m_y[node])
                    && !BridgeCrossesEdge(h, node))
                {
                    bestDistance = distance;
                    best = node;
                }
                node = m_next[node];
            }
            while (node != outer);
            return best >= 0 ? best : fallback;
        }

        /// <summary>Whether direction a to (x, y) leaves node a into the polygon's inside (on the right of travel).</summary>
        private bool LocallyInside(int a, long x, long y)
        {
            int p = m_prev[a];
            int n = m_next[a];
            long corner = Orient(m_x[p], m_y[p], m_x[a], m_y[a], m_x[n], m_y[n]);
            bool rightOfIncoming = Orient(m_x[p], m_y[p], m_x[a], m_y[a], x, y) < 0;
            bool rightOfOutgoing = Orient(m_x[a], m_y[a], m_x[n], m_y[n], x, y) < 0;
            return corner < 0 ? rightOfIncoming && rightOfOutgoing : rightOfIncoming || rightOfOutgoing;
        }

        private bool BridgeCrossesEdge(int h, int m)
        {
            long hx = m_x[h], hy = m_y[h], mx = m_x[m], my = m_y[m];
            for (int u = 0; u < m_count; u++)
            {
                int v = m_next[u];
                long ux = m_x[u], uy = m_y[u], vx = m_x[v], vy = m_y[v];
                bool touchesEnd = (ux == hx && uy == hy) || (ux == mx && uy == my)
                    || (vx == hx && vy == hy) || (vx == mx && vy == my);
                if (touchesEnd)
                {
                    continue;
                }
                if (SegmentsMeet(hx, hy, mx, my, ux, uy, vx, vy))
                {
                    return true;
                }
            }
            return false;
        }

        private static bool SegmentsMeet(long ax, long ay, long bx, long by, long cx, long cy, long dx, long dy)
        {
            long o1 = Math.Sign(Orient(ax, ay, bx, by, cx, cy));
            long o2 = Math.Sign(Orient(ax, ay, bx, by, dx, dy));
            long o3 = Math.Sign(Orient(cx, cy, dx, dy, ax, ay));
            long o4 = Math.Sign(Orient(cx, cy, dx, dy, bx, by));
            if (o1 != o2 && o3 != o4)
            {
                return true;
            }
            return (o1 == 0 && OnSegment(ax, ay, bx, by, cx, cy))
                || (o2 == 0 && OnSegment(ax, ay, bx, by, dx, dy))
                || (o3 == 0 && OnSegment(cx, cy, dx, dy, ax, ay))
                || (o4 == 0 && OnSegment(cx, cy, dx, dy, bx, by));
        }

        private static bool OnSegment(long ax, long ay, long bx, long by, long px, long py)
        {
            return px >= Math.Min(ax, bx) && px <= Math.Max(ax, bx) && py >= Math.Min(ay, by) && py <= Math.Max(ay, by);
        }

        /// <summary>Joins the hole ring at h into the outline at m: m, h .. around the hole .. h', m', on.</summary>
        private void Splice(int m, int h)
        {
            int m2 = Duplicate(m);
            int h2 = Duplicate(h);
            int mNext = m_next[m];
            int hPrev = m_prev[h];

            m_next[m] = h;
            m_prev[h] = m;
            m_next[hPrev] = h2;
            m_prev[h2] = hPrev;
            m_next[h2] = m2;
            m_prev[m2] = h2;
            m_next[m2] = mNext;
            m_prev[mNext] = m2;
        }

        private int Duplicate(int node)
        {
            int copy = m_count++;
            m_vertex[copy] = m_vertex[node];
            m_x[copy] = m_x[node];
            m_y[copy] = m_y[node];
            return copy;
        }

        public void ClipEars(int start, List<int> triangles)
        {
            int remaining = 1;
            for (int node = m_next[start]; node != start; node = m_next[node])
            {
                remaining++;
            }

            int ear = DropFlatCorners(start, ref remaining);
            int stop = ear;
            while (remaining > 3)
            {
                int p = m_prev[ear];
                int n = m_next[ear];
                long corner = Orient(m_x[p], m_y[p], m_x[ear], m_y[ear], m_x[n], m_y[n]);
                if (corner == 0)
                {
                    // A straight corner or a spike covers no area: drop it without a triangle.
                    Remove(ear);
                    remaining--;
                    ear = n;
                    stop = n;
                    continue;
                }
                if (corner < 0 && CountInside(p, ear, n, stopAtFirst: true) == 0)
                {
                    Emit(p, ear, n, triangles);
                    Remove(ear);
                    remaining--;
                    ear = n;
                    stop = n;
                    continue;
                }
                ear = n;
                if (ear == stop)
                {
                    ear = ClipBestCorner(ear, triangles);
                    remaining--;
                    stop = ear;
                }
            }
            if (remaining == 3)
            {
                int p = m_prev[ear];
                int n = m_next[ear];
                if (Orient(m_x[p], m_y[p], m_x[ear], m_y[ear], m_x[n], m_y[n]) < 0)
                {
                    Emit(p, ear, n, triangles);
                }
            }
        }

        /// <summary>
        /// Removes straight corners, repeated points and spikes before any ear is cut: a spike left in place
        /// would let an ear reach across it and cover ground outside the outline.
        /// </summary>
        private int DropFlatCorners(int start, ref int remaining)
        {
            int node = start;
            int unchanged = 0;
            while (remaining > 2 && unchanged < remaining)
            {
                int p = m_prev[node];
                int n = m_next[node];
                if (Orient(m_x[p], m_y[p], m_x[node], m_y[node], m_x[n], m_y[n]) == 0)
                {
                    Remove(node);
                    remaining--;
                    unchanged = 0;
                    node = p;
                }
                else
                {
                    unchanged++;
                    node = n;
                }
            }
            return node;
        }

        /// <summary>No clean ear is left: clip the convex corner that covers the fewest other vertices.</summary>
        private int ClipBestCorner(int start, List<int> triangles)
        {
            int best = -1;
            int bestInside = int.MaxValue;
            int node = start;
            do
            {
                int p = m_prev[node];
                int n = m_next[node];
                if (Orient(m_x[p], m_y[p], m_x[node], m_y[node], m_x[n], m_y[n]) < 0)
                {
                    int inside = CountInside(p, node, n, stopAtFirst: false);
                    if (inside < bestInside)
                    {
                        bestInside = inside;
                        best = node;
                    }
                }
                node = m_next[node];
            }
            while (node != start);

            if (best < 0)
            {
                // Only reflex corners: the ring is not a valid outline any more; drop a vertex.
                int next = m_next[start];
                Remove(start);
                return next;
            }
            int after = m_next[best];
            Emit(m_prev[best], best, after, triangles);
            Remove(best);
            return after;
        }

        /// <summary>Counts ring vertices inside or on the triangle, ignoring those at its corners.</summary>
        private int CountInside(int a, int b, int c, bool stopAtFirst)
        {
            long ax = m_x[a], ay = m_y[a], bx = m_x[b], by = m_y[b], cx = m_x[c], cy = m_y[c];
            long minX = Math.Min(ax, Math.Min(bx, cx)), maxX = Math.Max(ax, Math.Max(bx, cx));
            long minY = Math.Min(ay, Math.Min(by, cy)), maxY = Math.Max(ay, Math.Max(by, cy));
            int count = 0;
            for (int node = m_next[c]; node != a; node = m_next[node])
            {
                long px = m_x[node], py = m_y[node];
                if (px < minX || px > maxX || py < minY || py > maxY)
                {
                    continue;
                }
                if ((px == ax && py == ay) || (px == bx && py == by) || (px == cx && py == cy))
                {
                    continue;
                }
                // Clockwise triangle: inside or on its edges means no edge has p strictly on its left.
                if (Orient(ax, ay, bx, by, px, py) <= 0 && Orient(bx, by, cx, cy, px, py) <= 0 && Orient(cx, cy, ax, ay, px, py) <= 0)
                {
                    count++;
                    if (stopAtFirst)
                    {
                        return count;
                    }
                }
            }
            return count;
        }

        private void Emit(int a, int b, int c, List<int> triangles)
        {
            triangles.Add(m_vertex[a]);
            triangles.Add(m_vertex[b]);
            triangles.Add(m_vertex[c]);
        }

        private void Remove(int node)
        {
            int p = m_prev[node];
            int n = m_next[node];
            m_next[p] = n;
            m_prev[n] = p;
        }
    }
}
