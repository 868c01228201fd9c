/*
 * Builds, reads back and blends quaternions, taking angles in degrees and converting them at the
 * edges. Euler and ToEuler are a pair and must agree on the rotation order: ToEuler's matrix terms
 * only make sense for the product Euler builds. LookRotation and FromToRotation derive rotations
 * from directions and treat degenerate directions as separate cases before normalizing a cross
 * product.
 */
using System.Numerics;

namespace Dreamdig.Engine;

/// <summary>
/// Euler-angle helpers in degrees. The convention applies z first, then x, then y, which keeps a
/// side-on game's "turn about the depth axis" independent of the other two.
/// </summary>
public static class Quat
{
    public static Quaternion Identity => Quaternion.Identity;

    public static Quaternion Euler(float x, float y, float z)
    {
        Quaternion qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.DEG_TO_RAD);
        Quaternion qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.DEG_TO_RAD);
        Quaternion qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.DEG_TO_RAD);
        // System.Numerics applies the right-hand factor of a quaternion product first, hence z,
        // then x, then y.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Terms of the rotation matrix, row then column, for column vectors. For this order m12 is
        // -sin x, m10 and m11 are cos x times the sine and cosine of z, and m02 and m22 are cos x
        // times the sine and cosine of y.
        float m00 = 1 - 2 * (y * y + z * z);
        float m02 = 2 * (x * z + w * y);
        float m10 = 2 * (x * y + w * z);
        float m11 = 1 - 2 * (x * x + z * z);
        float m12 = 2 * (y * z - w * x);
        float m20 = 2 * (x * z - w * y);
        float m22 = 1 - 2 * (x * x + y * y);
        // Rounding can push the sine just past 1, where Asin would return NaN.
        float sinX = Math.Clamp(-m12, -1f, 1f);
        float ex, ey, ez;
        // Near x = ±90 degrees cos x vanishes, and y and z turn about the same axis, so only their
        // combination can be recovered. It is all given to y: Euler(90, 30, 10) reads back as
        // about (90, 20, 0).
        if (MathF.Abs(sinX) > 0.99999f)
        {
            ex = MathF.Asin(sinX);
            ey = MathF.Atan2(-m20, m00);
            ez = 0f;
        }
        else
        {
            ex = MathF.Asin(sinX);
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }
        return new Vector3(Wrap360(ex * Mathf.RAD_TO_DEG), Wrap360(ey * Mathf.RAD_TO_DEG), Wrap360(ez * Mathf.RAD_TO_DEG));
    }

    /// <summary>Rotation that turns the forward axis (+z) onto <paramref name="forward"/>, keeping <paramref name="up"/> as close as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // A forward of nearly zero length has no direction to normalize.
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Up and forward are parallel: pick any perpendicular right axis.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, f);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // Columns are the rotated axes; System.Numerics matrices are row-major for row vectors, so rows hold them.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vector3.Normalize(from), b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }
        // Opposite directions need a half turn about any perpendicular axis. Crossing with X fails
        // when the vector lies along X, so Y stands in. The formula below cannot serve here, since
        // both its parts approach zero.
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        // The cross product has length sin θ and the last part is 1 + cos θ; their ratio is
        // tan(θ/2), so normalizing yields the half-angle quaternion. At 90 degrees the parts are 1
        // and 1, a half angle of 45.
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value is needed because q and -q are the same rotation; the cap at 1 keeps
        // rounding from turning Acos into NaN.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * Mathf.RAD_TO_DEG;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(FusedMath.Lerp(a, b, Math.Clamp(t, 0f, 1f)));

    public static Quaternion AngleAxis(float degrees, Vector3 axis) => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.DEG_TO_RAD);

    private static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f)
        {
            r += 360f;
        }
        // A tiny negative such as -1e-6 rounds to exactly 360 when 360 is added, so it is folded
        // to 0.
        return r >= 360f ? 0f : r;
    }
}
