using System.Numerics;

namespace Dreamdig.Engine.Rendering;

/// <summary>Box against the six planes of a view-projection matrix (row vectors, OpenGL depth range).</summary>
internal static class FrustumTest
{
    public static bool Intersects(in Matrix4x4 m, Bounds bounds)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return Inside(c4 + c1, bounds) && Inside(c4 - c1, bounds)
            && Inside(c4 + c2, bounds) && Inside(c4 - c2, bounds)
            && Inside(c4 + c3, bounds) && Inside(c4 - c3, bounds);
    }

    /// <summary>False when the whole box lies on the negative side of the plane.</summary>
    private static bool Inside(Vector4 plane, Bounds bounds)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        Vector3 extents = bounds.Extents;
        Vector3 farthest = bounds.Center + new Vector3(
            normal.X >= 0f ? extents.X : -extents.X,
            normal.Y >= 0f ? extents.Y : -extents.Y,
            normal.Z >= 0f ? extents.Z : -extents.Z);
        return Vector3.Dot(normal, farthest) + plane.W >= 0f;
    }
}
