using System.Numerics;
using Clipper2Lib;

namespace Dreamdig.Game.Terrain;

/// <summary>The polygon, bounds and block test that the circular cutters share.</summary>
public static class ClipShapes
{
    /// <summary>
    /// A regular polygon approximating a circle: the first vertex at the bottom, then clockwise.
    /// A segment count of 0 or less gives an empty outline.
    /// </summary>
    public static Path64 Circle(Vector2 centre, float radius, int segmentCount)
    {
        var path = new Path64(Math.Max(segmentCount, 0));
        Circle(centre, radius, segmentCount, path);
        return path;
    }

    /// <summary><see cref="Circle(Vector2, float, int)"/> into <paramref name="path"/> (emptied first), which a cut made every frame keeps.</summary>
    public static void Circle(Vector2 centre, float radius, int segmentCount, Path64 path)
    {
        path.Clear();
        for (int i = 0; i < segmentCount; i++)
        {
            double angle = (-360.0 / segmentCount * i - 90.0) * (Math.PI / 180.0);
            var vertex = new Vector2(
                centre.X + (float)Math.Cos(angle) * radius,
                centre.Y + (float)Math.Sin(angle) * radius);
            path.Add(VectorEx.ToVector2i(vertex));
        }
    }

    public static ClipBounds Bounds(Vector2 centre, float halfWidth, float halfHeight)
    {
        return new ClipBounds(
            new Vector2(centre.X - halfWidth, centre.Y - halfHeight),
            new Vector2(centre.X + halfWidth, centre.Y + halfHeight));
    }

    /// <summary>
    /// Whether the square of side <paramref name="size"/> centred at <paramref name="p"/> overlaps the box
    /// of the given half extents around <paramref name="centre"/>. Touching does not count.
    /// </summary>
    public static bool BoxOverlapsBlock(Vector2 centre, float halfWidth, float halfHeight, Vector2 p, float size)
    {
        return MathF.Abs(centre.X - p.X) - halfWidth - size / 2f < 0f
            && MathF.Abs(centre.Y - p.Y) - halfHeight - size / 2f < 0f;
    }
}
