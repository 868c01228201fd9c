/*
 * Turns boxes, spheres and capsules into debug line segments, and holds the smallest extent a
 * collider may have. Outlines are worked out in local space, carried through toWorld and appended
 * to the caller's list, which keeps what it already held. Every curve goes through AppendCircle,
 * while straight edges are added directly.
 */
using System.Numerics;

namespace Dreamdig.Engine.Physics;

/// <summary>Shared sizes and wireframe outlines of the primitive colliders.</summary>
internal static class ColliderGeometry
{
    /// <summary>Jitter2 needs positive extents; a flattened collider keeps a sliver of thickness.</summary>
    public const float MIN_EXTENT = 1e-4f;

    private const int CIRCLE_SEGMENTS = 24;

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    public static void AppendBox(List<DebugLine> lines, in Matrix4x4 toWorld, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index pick the positive side on X, Y and Z, so corner 5
            // (binary 101) is (+X, -Y, +Z).
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            c[i] = Vector3.Transform(local, toWorld);
        }
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                // An edge joins two corners whose indices differ in one bit. Starting only from
                // the corner with that bit clear adds each of the 12 edges once: corner 1 links to
                // 3 and 5, not back to 0.
                if ((i & bit) == 0)
                {
                    lines.Add(new DebugLine(c[i], c[i | bit], color));
                }
            }
        }
    }

    public static void AppendSphere(List<DebugLine> lines, in Matrix4x4 toWorld, float radius, Color color)
    {
        AppendCircle(lines, toWorld, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, radius, 0f, MathF.Tau, color);
        AppendCircle(lines, toWorld, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, radius, 0f, MathF.Tau, color);
        AppendCircle(lines, toWorld, Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, radius, 0f, MathF.Tau, color);
    }

    /// <summary>A capsule along local Y: rings at both cap joins, four side lines and the cap arcs.</summary>
    public static void AppendCapsule(List<DebugLine> lines, in Matrix4x4 toWorld, float radius, float length, Color color)
    {
        // The length excludes the caps, so the tips lie a further radius out: radius 0.5 and
        // length 1 put the rings at ±0.5 and the tips at ±1.
        float half = length * 0.5f;
        var top = new Vector3(0f, half, 0f);
        var bottom = new Vector3(0f, -half, 0f);
        AppendCircle(lines, toWorld, top, Vector3.UnitZ, Vector3.UnitX, radius, 0f, MathF.Tau, color);
        AppendCircle(lines, toWorld, bottom, Vector3.UnitZ, Vector3.UnitX, radius, 0f, MathF.Tau, color);
        foreach (Vector3 side in stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            lines.Add(new DebugLine(Vector3.Transform(top + side * radius, toWorld), Vector3.Transform(bottom + side * radius, toWorld), color));
        }
        // A half turn runs from +u through v to -u, so v is the way the cap bulges: up here, and
        // -Y for the bottom cap. The arcs end where the side lines begin.
        AppendCircle(lines, toWorld, top, Vector3.UnitX, Vector3.UnitY, radius, 0f, MathF.PI, color);
        AppendCircle(lines, toWorld, top, Vector3.UnitZ, Vector3.UnitY, radius, 0f, MathF.PI, color);
        AppendCircle(lines, toWorld, bottom, Vector3.UnitX, -Vector3.UnitY, radius, 0f, MathF.PI, color);
        AppendCircle(lines, toWorld, bottom, Vector3.UnitZ, -Vector3.UnitY, radius, 0f, MathF.PI, color);
    }

    /// <summary>An arc in the plane of <paramref name="u"/> and <paramref name="v"/>, from angle <paramref name="from"/> to <paramref name="to"/> measured from u.</summary>
    private static void AppendCircle(List<DebugLine> lines, in Matrix4x4 toWorld, Vector3 center, Vector3 u, Vector3 v, float radius, float from, float to, Color color)
    {
        // Segments follow the share of a full turn, so a half circle gets 12. At least 2 keeps a
        // short arc from becoming a single chord and the division below from meeting zero.
        int segments = Math.Max(2, (int)MathF.Ceiling(CIRCLE_SEGMENTS * (to - from) / MathF.Tau));
        Vector3 previous = Vector3.Transform(center + (u * MathF.Cos(from) + v * MathF.Sin(from)) * radius, toWorld);
        for (int i = 1; i <= segments; i++)
        {
            float a = from + (to - from) * i / segments;
            Vector3 next = Vector3.Transform(center + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius, toWorld);
            lines.Add(new DebugLine(previous, next, color));
            previous = next;
        }
    }
}
