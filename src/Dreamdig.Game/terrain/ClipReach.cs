using Clipper2Lib;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// Tells, exactly and in integer arithmetic, when a clip polygon cannot touch a block's sand: their bounding boxes are
/// apart, or (for a convex clip, as every circle is) one of the clip's edges has the whole box of the sand strictly
/// on its outer side. When it answers "misses", subtracting the clip would leave the sand as it is.
/// </summary>
public sealed class ClipReach
{
    private Path64 m_clip = new();
    private Rect64 m_bounds;
    private int m_orientation;

    /// <summary>Takes the clip polygon of the cut about to be made; it is read, never kept past the cut.</summary>
    public void Set(Path64 clip)
    {
        m_clip = clip;
        m_bounds = Clipper.GetBounds(clip);
        m_orientation = ConvexOrientation(clip);
    }

    /// <summary>True only when the clip certainly misses every point of <paramref name="sand"/>; false when unsure.</summary>
    public bool Misses(Paths64 sand)
    {
        if (m_clip.Count < 3)
        {
            return false;
        }
        Rect64 box = Clipper.GetBounds(sand);
        if (box.right < m_bounds.left || box.left > m_bounds.right || box.bottom < m_bounds.top || box.top > m_bounds.bottom)
        {
            return true;
        }
        if (m_orientation == 0)
        {
            return false;
        }
        int n = m_clip.Count;
        for (int i = 0; i < n; i++)
        {
            Point64 a = m_clip[i];
            Point64 b = m_clip[i + 1 == n ? 0 : i + 1];
            if (Outside(a, b, box.left, box.top) && Outside(a, b, box.right, box.top)
                && Outside(a, b, box.left, box.bottom) && Outside(a, b, box.right, box.bottom))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Strictly on the side of edge a-b away from the clip's inside.</summary>
    private bool Outside(Point64 a, Point64 b, long x, long y)
    {
        Int128 cross = (Int128)(b.X - a.X) * (y - a.Y) - (Int128)(b.Y - a.Y) * (x - a.X);
        return m_orientation > 0 ? cross < 0 : cross > 0;
    }

    /// <summary>+1 or -1 for a strictly convex polygon turning one way all round (its winding), 0 for any other.</summary>
    private static int ConvexOrientation(Path64 path)
    {
        int n = path.Count;
        if (n < 3)
        {
            return 0;
        }
        int sign = 0;
        for (int i = 0; i < n; i++)
        {
            Point64 a = path[i], b = path[(i + 1) % n], c = path[(i + 2) % n];
            Int128 cross = (Int128)(b.X - a.X) * (c.Y - b.Y) - (Int128)(b.Y - a.Y) * (c.X - b.X);
            int turn = cross > 0 ? 1 : cross < 0 ? -1 : 0;
            if (turn == 0 || (sign != 0 && turn != sign))
            {
                return 0;
            }
            sign = turn;
        }
        // Turning one way at every corner is not enough: a star turns one way too. A convex polygon goes round once.
        return WindsOnce(path) ? sign : 0;
    }

    private static bool WindsOnce(Path64 path)
    {
        double total = 0.0;
        int n = path.Count;
        for (int i = 0; i < n; i++)
        {
            Point64 a = path[i], b = path[(i + 1) % n], c = path[(i + 2) % n];
            double angle1 = Math.Atan2(b.Y - a.Y, b.X - a.X);
            double angle2 = Math.Atan2(c.Y - b.Y, c.X - b.X);
            double turn = angle2 - angle1;
            while (turn <= -Math.PI)
            {
                turn += 2 * Math.PI;
            }
            while (turn > Math.PI)
            {
                turn -= 2 * Math.PI;
            }
            total += turn;
        }
        return Math.Abs(Math.Abs(total) - 2 * Math.PI) < 1e-6;
    }
}
