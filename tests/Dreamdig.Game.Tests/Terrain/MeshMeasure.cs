using System.Numerics;
using Clipper2Lib;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Tests.Terrain;

/// <summary>Measurements on built block geometry that tests compare against the expected sand.</summary>
internal static class MeshMeasure
{
    /// <summary>Sum of the front triangles' areas; each must face the camera (clockwise in x right, y up).</summary>
    public static double FrontArea(BlockGeometry block)
    {
        double area = 0;
        for (int i = 0; i < block.FrontTriangles.Count; i += 3)
        {
            Vector3 a = block.Vertices[block.FrontTriangles[i]];
            Vector3 b = block.Vertices[block.FrontTriangles[i + 1]];
            Vector3 c = block.Vertices[block.FrontTriangles[i + 2]];
            double cross = ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);
            Assert.True(cross <= 1e-9, $"front triangle {i / 3} faces away from the camera");
            area += -cross / 2;
        }
        return area;
    }

    /// <summary>The sand's area as the clipper sees it (outlines minus holes), in world units squared.</summary>
    public static double PolygonArea(BlockGeometry block)
    {
        return Clipper.Area(block.polygons) / ((double)VectorEx.float2int64 * VectorEx.float2int64);
    }

    /// <summary>Whether any front triangle covers the point (strictly inside).</summary>
    public static bool FrontCovers(BlockGeometry block, Vector2 p)
    {
        for (int i = 0; i < block.FrontTriangles.Count; i += 3)
        {
            Vector3 a = block.Vertices[block.FrontTriangles[i]];
            Vector3 b = block.Vertices[block.FrontTriangles[i + 1]];
            Vector3 c = block.Vertices[block.FrontTriangles[i + 2]];
            float d1 = Side(a, b, p), d2 = Side(b, c, p), d3 = Side(c, a, p);
            if (d1 < 0 && d2 < 0 && d3 < 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Every wall quad as (start, end, outward normal) along the front edge at z = 0.</summary>
    public static List<(Vector2 A, Vector2 B, Vector3 Normal)> Walls(BlockGeometry block)
    {
        var walls = new List<(Vector2, Vector2, Vector3)>();
        for (int i = 0; i < block.SideTriangles.Count; i += 6)
        {
            Vector3 a0 = block.Vertices[block.SideTriangles[i]];
            Vector3 b0 = block.Vertices[block.SideTriangles[i + 1]];
            walls.Add((new Vector2(a0.X, a0.Y), new Vector2(b0.X, b0.Y), block.Normals[block.SideTriangles[i]]));
        }
        return walls;
    }

    /// <summary>The facing of a triangle as the physics sees it: cross(b - a, c - a), normalised.</summary>
    public static Vector3 Facing(BlockGeometry block, List<int> triangles, int first)
    {
        Vector3 a = block.Vertices[triangles[first]];
        Vector3 b = block.Vertices[triangles[first + 1]];
        Vector3 c = block.Vertices[triangles[first + 2]];
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }

    private static float Side(Vector3 a, Vector3 b, Vector2 p)
    {
        return (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
    }
}
