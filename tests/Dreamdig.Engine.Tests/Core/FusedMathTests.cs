/*
 * Compares FusedMath with System.Numerics by raw bytes over seeded random matrices, vectors and
 * rotations. Each test draws its inputs through the Any helpers, computes one operation both ways
 * and hands the two results to Same, which fails with the case number. The seeds are fixed, so a
 * reported case can be run again, but an added or removed draw shifts every input after it.
 */
using System.Numerics;

namespace Dreamdig.Engine.Tests.Core;

/// <summary>
/// The engine's own matrix and blend operations must give System.Numerics' bits on an FMA machine (so switching
/// to them changed no recorded result), on inputs like the game's (rotations, scales, offsets) and on raw ones.
/// </summary>
public sealed class FusedMathTests
{
    private const int CASES = 20_000;

    [FmaFact]
    public void Matrix_products_and_transforms_equal_System_Numerics_bit_for_bit()
    {
        var random = new Random(12);
        for (int i = 0; i < CASES; i++)
        {
            // Passing i and i + 1 gives the two matrices opposite parity, so each product pairs a
            // built pose with a raw matrix, and the sides swap from one case to the next.
            Matrix4x4 a = AnyMatrix(random, i), b = AnyMatrix(random, i + 1);
            Vector3 p = AnyVector(random);
            var v = new Vector4(AnyVector(random), Any(random));
            Same(a * b, FusedMath.Multiply(a, b), i);
            Same(Vector3.Transform(p, a), FusedMath.Transform(p, a), i);
            Same(Vector4.Transform(v, a), FusedMath.Transform(v, a), i);
            Same(Vector3.TransformNormal(p, a), FusedMath.TransformNormal(p, a), i);
        }
    }

    [FmaFact]
    public void Inverses_equal_System_Numerics_bit_for_bit_and_refuse_the_same_matrices()
    {
        var random = new Random(14);
        for (int i = 0; i < CASES; i++)
        {
            Matrix4x4 m = AnyMatrix(random, i);
            // Every 50th case gets a third row that is twice its first, which makes the matrix
            // singular. Multiples of 50 are even, so these cases all start as poses.
            if (i % 50 == 0)
            {
                m.M31 = m.M11 * 2f; m.M32 = m.M12 * 2f; m.M33 = m.M13 * 2f; m.M34 = m.M14 * 2f;   // a repeated row
            }
            bool expected = Matrix4x4.Invert(m, out Matrix4x4 inverse);
            Assert.Equal(expected, FusedMath.Invert(m, out Matrix4x4 actual));
            // Compared even when both sides refuse the matrix, so what a failed inversion leaves
            // in its out value has to match too.
            Same(inverse, actual, i);
        }
        Assert.False(FusedMath.Invert(default, out Matrix4x4 none));
        Assert.True(float.IsNaN(none.M11) && float.IsNaN(none.M44));
    }

    [FmaFact]
    public void Blends_equal_System_Numerics_bit_for_bit()
    {
        var random = new Random(13);
        for (int i = 0; i < CASES; i++)
        {
            Vector3 a = AnyVector(random), b = AnyVector(random);
            Quaternion q = AnyRotation(random), r = AnyRotation(random);
            // Every seventh case draws t from -1 up to 2 instead of 0 up to 1, so blending beyond
            // both ends is compared as well.
            float t = i % 7 == 0 ? (float)(random.NextDouble() * 3 - 1) : (float)random.NextDouble();
            Same(Vector3.Lerp(a, b, t), FusedMath.Lerp(a, b, t), i);
            Same(Vector2.Lerp(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), t), FusedMath.Lerp(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), t), i);
            Same(Quaternion.Lerp(q, r, t), FusedMath.Lerp(q, r, t), i);
        }
    }

    private static void Same<T>(T expected, T actual, int i) where T : struct
    {
        // Bytes are compared because float equality would treat 0 and -0 as the same and a NaN as
        // different from itself.
        if (!System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in expected))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in actual))))
        {
            Assert.Fail($"case {i}: expected {expected}, got {actual}");
        }
    }

    // Half the cases are poses as a transform builds them, half raw numbers of every size.
    private static Matrix4x4 AnyMatrix(Random random, int i)
    {
        if (i % 2 == 0)
        {
            return Matrix4x4.CreateScale(AnyVector(random) * 0.1f + new Vector3(1f))
                * Matrix4x4.CreateFromQuaternion(AnyRotation(random))
                * Matrix4x4.CreateTranslation(AnyVector(random));
        }
        return new Matrix4x4(Any(random), Any(random), Any(random), Any(random), Any(random), Any(random), Any(random), Any(random),
            Any(random), Any(random), Any(random), Any(random), Any(random), Any(random), Any(random), Any(random));
    }

    /// <summary>
    /// The offset on W gives a draw of four zeros a length of 0.01, so Normalize does not divide by
    /// zero.
    /// </summary>
    private static Quaternion AnyRotation(Random random) =>
        Quaternion.Normalize(new Quaternion(Any(random), Any(random), Any(random), Any(random) + 0.01f));

    private static Vector3 AnyVector(Random random) => new(Any(random), Any(random), Any(random));

    /// <summary>
    /// A value from -1 up to 1 is scaled by a power of ten from -3 to 3, as the upper bound of Next
    /// is exclusive. A draw of 0.75 with exponent 2 gives 0.5 * 100 = 50.
    /// </summary>
    private static float Any(Random random) => (float)((random.NextDouble() * 2 - 1) * Math.Pow(10, random.Next(-3, 4)));
}
