using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Dreamdig.Engine;

/// <summary>
/// The matrix and blend operations simulation state passes through, with one rounding everywhere.
/// System.Numerics fuses a multiply and an add into one rounding only when the processor has FMA, and rounds
/// twice otherwise, so a replay recorded on one machine drifts by an ulp on another and then diverges. These
/// spell every fused step out (<see cref="Vector4.FusedMultiplyAdd"/> is exact in software where the hardware
/// lacks it) in the order the hardware path takes, so the results equal System.Numerics on an FMA machine and
/// are the same on every machine.
/// </summary>
public static class FusedMath
{
    /// <summary>The product <paramref name="left"/> then <paramref name="right"/> (row vectors), as <c>left * right</c>.</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 left, in Matrix4x4 right)
    {
        Vector4 x = Row(right, 0), y = Row(right, 1), z = Row(right, 2), w = Row(right, 3);
        return Rows(
            Combine(Row(left, 0), x, y, z, w),
            Combine(Row(left, 1), x, y, z, w),
            Combine(Row(left, 2), x, y, z, w),
            Combine(Row(left, 3), x, y, z, w));
    }

    /// <summary>The point <paramref name="position"/> (w = 1) through <paramref name="matrix"/>, as <c>Vector3.Transform</c>.</summary>
    public static Vector3 Transform(Vector3 position, in Matrix4x4 matrix)
    {
        Vector4 v = Combine(new Vector4(position, 1f), Row(matrix, 0), Row(matrix, 1), Row(matrix, 2), Row(matrix, 3));
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>The direction <paramref name="normal"/> (w = 0) through <paramref name="matrix"/>, as <c>Vector3.TransformNormal</c>.</summary>
    public static Vector3 TransformNormal(Vector3 normal, in Matrix4x4 matrix)
    {
        Vector4 v = Combine(new Vector4(normal, 0f), Row(matrix, 0), Row(matrix, 1), Row(matrix, 2), Row(matrix, 3));
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary><paramref name="vector"/> through <paramref name="matrix"/>, as <c>Vector4.Transform</c>.</summary>
    public static Vector4 Transform(Vector4 vector, in Matrix4x4 matrix) =>
        Combine(vector, Row(matrix, 0), Row(matrix, 1), Row(matrix, 2), Row(matrix, 3));

    /// <summary>The straight blend from <paramref name="from"/> (at 0) to <paramref name="to"/> (at 1), as <c>Vector3.Lerp</c>.</summary>
    public static Vector3 Lerp(Vector3 from, Vector3 to, float amount)
    {
        Vector4 v = Vector4.FusedMultiplyAdd(new Vector4(from, 0f), new Vector4(1f - amount), new Vector4(to, 0f) * amount);
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>The straight blend from <paramref name="from"/> (at 0) to <paramref name="to"/> (at 1), as <c>Vector2.Lerp</c>.</summary>
    public static Vector2 Lerp(Vector2 from, Vector2 to, float amount)
    {
        Vector4 v = Vector4.FusedMultiplyAdd(new Vector4(from, 0f, 0f), new Vector4(1f - amount), new Vector4(to, 0f, 0f) * amount);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>The normalized straight blend of two rotations along the shorter way, as <c>Quaternion.Lerp</c>.</summary>
    public static Quaternion Lerp(Quaternion from, Quaternion to, float amount)
    {
        Vector4 a = AsVector(from), b = AsVector(to);
        if (Quaternion.Dot(from, to) < 0f)
        {
            b = -b;
        }
        Vector4 v = Vector4.FusedMultiplyAdd(a, new Vector4(1f - amount), b * amount);
        return Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
    }

    /// <summary>
    /// The inverse of <paramref name="matrix"/>, as <c>Matrix4x4.Invert</c>: false, and NaN everywhere, when it
    /// has none. The steps are those of the vector inverse (pairs of 2x2 determinants from the transposed rows,
    /// combined into cofactors four at a time), with its two fused stages fused here too.
    /// </summary>
    public static bool Invert(in Matrix4x4 matrix, out Matrix4x4 result)
    {
        Vector128<float> x = Row(matrix, 0).AsVector128(), y = Row(matrix, 1).AsVector128();
        Vector128<float> z = Row(matrix, 2).AsVector128(), w = Row(matrix, 3).AsVector128();

        // The transpose: c0..c3 are the columns.
        Vector128<float> xyLow = Pick(x, y, 0, 1, 0, 1), xyHigh = Pick(x, y, 2, 3, 2, 3);
        Vector128<float> zwLow = Pick(z, w, 0, 1, 0, 1), zwHigh = Pick(z, w, 2, 3, 2, 3);
        Vector128<float> c0 = Pick(xyLow, zwLow, 0, 2, 0, 2), c1 = Pick(xyLow, zwLow, 1, 3, 1, 3);
        Vector128<float> c2 = Pick(xyHigh, zwHigh, 0, 2, 0, 2), c3 = Pick(xyHigh, zwHigh, 1, 3, 1, 3);

        // 2x2 determinants of column pairs.
        Vector128<float> d0 = Spread(c2, 0, 0, 1, 1) * Spread(c3, 2, 3, 2, 3);
        Vector128<float> d1 = Spread(c0, 0, 0, 1, 1) * Spread(c1, 2, 3, 2, 3);
        Vector128<float> d2 = Pick(c2, c0, 0, 2, 0, 2) * Pick(c3, c1, 1, 3, 1, 3);
        d0 = Vector128.FusedMultiplyAdd(-Spread(c2, 2, 3, 2, 3), Spread(c3, 0, 0, 1, 1), d0);
        d1 = Vector128.FusedMultiplyAdd(-Spread(c0, 2, 3, 2, 3), Spread(c1, 0, 0, 1, 1), d1);
        d2 = Vector128.FusedMultiplyAdd(-Pick(c2, c0, 1, 3, 1, 3), Pick(c3, c1, 0, 2, 0, 2), d2);

        // First terms of the cofactors.
        Vector128<float> t = Pick(d0, d2, 1, 3, 1, 1);
        Vector128<float> r0 = Spread(c1, 1, 2, 0, 1) * Pick(t, d0, 2, 0, 3, 0);
        Vector128<float> r1 = Spread(c0, 2, 0, 1, 0) * Pick(t, d0, 1, 2, 1, 2);
        t = Pick(d1, d2, 1, 3, 3, 3);
        Vector128<float> r2 = Spread(c3, 1, 2, 0, 1) * Pick(t, d1, 2, 0, 3, 0);
        Vector128<float> r3 = Spread(c2, 2, 0, 1, 0) * Pick(t, d1, 1, 2, 1, 2);

        // Second terms, taken away in one rounding.
        t = Pick(d0, d2, 0, 1, 0, 0);
        r0 = Vector128.FusedMultiplyAdd(-Spread(c1, 2, 3, 1, 2), Pick(d0, t, 3, 0, 1, 2), r0);
        r1 = Vector128.FusedMultiplyAdd(-Spread(c0, 3, 2, 3, 1), Pick(d0, t, 2, 1, 2, 0), r1);
        t = Pick(d1, d2, 0, 1, 2, 2);
        r2 = Vector128.FusedMultiplyAdd(-Spread(c3, 2, 3, 1, 2), Pick(d1, t, 3, 0, 1, 2), r2);
        r3 = Vector128.FusedMultiplyAdd(-Spread(c2, 3, 2, 3, 1), Pick(d1, t, 2, 1, 2, 0), r3);

        // Third terms: added for one half of each row, taken away for the other.
        Vector128<float> e0 = Spread(c1, 3, 0, 3, 0) * Spread(Pick(d0, d2, 2, 2, 0, 1), 0, 3, 2, 0);
        Vector128<float> e1 = Spread(c0, 1, 3, 0, 2) * Spread(Pick(d0, d2, 0, 3, 0, 1), 3, 0, 1, 2);
        Vector128<float> e2 = Spread(c3, 3, 0, 3, 0) * Spread(Pick(d1, d2, 2, 2, 2, 3), 0, 3, 2, 0);
        Vector128<float> e3 = Spread(c2, 1, 3, 0, 2) * Spread(Pick(d1, d2, 0, 3, 2, 3), 3, 0, 1, 2);
        Vector128<float> rows0 = Interleave(r0 + e0, r0 - e0);
        Vector128<float> rows1 = Interleave(r1 - e1, r1 + e1);
        Vector128<float> rows2 = Interleave(r2 + e2, r2 - e2);
        Vector128<float> rows3 = Interleave(r3 - e3, r3 + e3);

        float det = Dot(rows0, c0);
        if (MathF.Abs(det) < float.Epsilon)
        {
            result = new Matrix4x4(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }
        Vector128<float> scale = Vector128.Create(1f / det);
        result = Rows((rows0 * scale).AsVector4(), (rows1 * scale).AsVector4(), (rows2 * scale).AsVector4(), (rows3 * scale).AsVector4());
        return true;
    }

    // x * r0 first, then each further term fused onto the sum so far.
    private static Vector4 Combine(Vector4 v, Vector4 r0, Vector4 r1, Vector4 r2, Vector4 r3)
    {
        Vector4 sum = r0 * v.X;
        sum = Vector4.FusedMultiplyAdd(r1, new Vector4(v.Y), sum);
        sum = Vector4.FusedMultiplyAdd(r2, new Vector4(v.Z), sum);
        return Vector4.FusedMultiplyAdd(r3, new Vector4(v.W), sum);
    }

    // Two elements of a, then two of b.
    private static Vector128<float> Pick(Vector128<float> a, Vector128<float> b, int i0, int i1, int i2, int i3) =>
        Vector128.Create(a.GetElement(i0), a.GetElement(i1), b.GetElement(i2), b.GetElement(i3));

    private static Vector128<float> Spread(Vector128<float> a, int i0, int i1, int i2, int i3) =>
        Vector128.Create(a.GetElement(i0), a.GetElement(i1), a.GetElement(i2), a.GetElement(i3));

    // Even lanes from a, odd lanes from b.
    private static Vector128<float> Interleave(Vector128<float> a, Vector128<float> b) =>
        Vector128.Create(a.GetElement(0), b.GetElement(1), a.GetElement(2), b.GetElement(3));

    // Products summed in pairs, as the processor's dot product does.
    private static float Dot(Vector128<float> a, Vector128<float> b)
    {
        Vector128<float> p = a * b;
        return (p.GetElement(0) + p.GetElement(1)) + (p.GetElement(2) + p.GetElement(3));
    }

    private static Vector4 AsVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    // A matrix's rows lie one after another in memory, four floats each: read and written whole, not element by
    // element, which was some 40 % of a product and over half of a point transform. The bits are the same either way.
    private static Vector4 Row(in Matrix4x4 m, int row) =>
        Unsafe.Add(ref Unsafe.As<float, Vector4>(ref Unsafe.AsRef(in m.M11)), row);

    private static Matrix4x4 Rows(Vector4 x, Vector4 y, Vector4 z, Vector4 w)
    {
        Unsafe.SkipInit(out Matrix4x4 m);
        ref Vector4 rows = ref Unsafe.As<float, Vector4>(ref m.M11);
        rows = x;
        Unsafe.Add(ref rows, 1) = y;
        Unsafe.Add(ref rows, 2) = z;
        Unsafe.Add(ref rows, 3) = w;
        return m;
    }
}
