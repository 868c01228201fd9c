/*
 * Carries vectors and rotations between System.Numerics and Jitter2, and lets PhysicsScene detect
 * a simulated body whose state has become NaN or infinite.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

/// <summary>Jitter2 and System.Numerics share handedness and quaternion order, so conversion is a field copy.</summary>
internal static class PhysicsConvert
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Tests finiteness only, not unit length: (0, 0, 0, 0) passes, so a caller needing a rotation
    /// must normalize separately.
    /// </summary>
    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
