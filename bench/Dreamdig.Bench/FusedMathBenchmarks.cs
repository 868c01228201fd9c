/*
 * Times pairs of methods, one calling System.Numerics and one calling FusedMath, that run the same
 * loop over the same arrays. Setup fills the input arrays once from a fixed seed, and no benchmark
 * writes to them, so both halves of a pair see equal data in any order. Results go to output
 * arrays that several categories share and overwrite; nothing reads them back. A reported time
 * covers one whole pass over the arrays, not one operation.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Dreamdig.Engine;

namespace Dreamdig.Bench;

/// <summary>
/// The engine's processor-independent matrix and blend operations against the System.Numerics forms they
/// replace, each over the same 1,024 inputs (poses built as a transform hierarchy builds them), in one run:
/// each category's ratio column reads the engine's cost as a multiple of the library's.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class FusedMathBenchmarks
{
    private const int COUNT = 1024;

    private readonly Matrix4x4[] m_left = new Matrix4x4[COUNT];
    private readonly Matrix4x4[] m_right = new Matrix4x4[COUNT];
    private readonly Vector3[] m_points = new Vector3[COUNT];
    private readonly Vector2[] m_flat = new Vector2[COUNT];
    private readonly Quaternion[] m_rotations = new Quaternion[COUNT];
    private readonly float[] m_amounts = new float[COUNT];
    /// <summary>
    /// Output of both Multiply and Invert, kept apart from m_left and m_right so that a pass never
    /// alters its own inputs.
    /// </summary>
    private readonly Matrix4x4[] m_matrices = new Matrix4x4[COUNT];
    private readonly Vector3[] m_outPoints = new Vector3[COUNT];
    private readonly Vector2[] m_outFlat = new Vector2[COUNT];
    private readonly Vector4[] m_vectors = new Vector4[COUNT];
    private readonly Quaternion[] m_blends = new Quaternion[COUNT];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the inputs from run to run. All values come from this one
        // sequence, so adding, removing or reordering a draw below changes every value drawn after
        // it.
        var random = new Random(11);
        // Maps a draw from 0 to 1 onto -range to range: with range 20, a draw of 0.75 gives (1.5 -
        // 1) * 20 = 10.
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        Quaternion Rotation() => Quaternion.Normalize(new Quaternion(Next(1f), Next(1f), Next(1f), Next(1f)));
        for (int i = 0; i < COUNT; i++)
        {
            // The scale lies between 0.5 and 1.5, never near zero, so the matrix has an inverse:
            // its determinant is the scale cubed, at least about 0.125. The Invert pair relies on
            // this.
            m_left[i] = Pose(Rotation(), new Vector3(Next(20f), Next(20f), Next(2f)), 0.5f + (float)random.NextDouble());
            m_right[i] = Pose(Rotation(), new Vector3(Next(2f), Next(2f), Next(2f)), 1f);
            m_points[i] = new Vector3(Next(10f), Next(10f), Next(1f));
            m_flat[i] = new Vector2(Next(10f), Next(10f));
            m_rotations[i] = Rotation();
            m_amounts[i] = (float)random.NextDouble();
        }
    }

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the factors apply in reading order:
    /// scale, rotate, then translate. With the translation last, the position is neither scaled nor
    /// rotated.
    /// </summary>
    private static Matrix4x4 Pose(Quaternion rotation, Vector3 position, float scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    [Benchmark(Baseline = true), BenchmarkCategory("Multiply")]
    public void NumericsMultiply()
    {
        for (int i = 0; i < COUNT; i++)
        {
            m_matrices[i] = m_left[i] * m_right[i];
        }
    }

    [Benchmark, BenchmarkCategory("Multiply")]
    public void FusedMultiply()
    {
        for (int i = 0; i < COUNT; i++)
        {
            m_matrices[i] = FusedMath.Multiply(m_left[i], m_right[i]);
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Invert")]
    public void NumericsInvert()
    {
        for (int i = 0; i < COUNT; i++)
        {
            // The success flag is dropped because Setup builds only invertible poses in m_left.
            Matrix4x4.Invert(m_left[i], out m_matrices[i]);
        }
    }

    [Benchmark, BenchmarkCategory("Invert")]
    public void FusedInvert()
    {
        for (int i = 0; i < COUNT; i++)
        {
            FusedMath.Invert(m_left[i], out m_matrices[i]);
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("TransformPoint")]
    public void NumericsTransformPoint()
    {
        for (int i = 0; i < COUNT; i++)
        {
            m_outPoints[i] = Vector3.Transform(m_points[i], m_left[i]);
        }
    }

    [Benchmark, BenchmarkCategory("TransformPoint")]
    public void FusedTransformPoint()
    {
        for (int i = 0; i < COUNT; i++)
        {
            m_outPoints[i] = FusedMath.Transform(m_points[i], m_left[i]);
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("TransformNormal")]
    public void NumericsTransformNormal()
    {
        for (int i = 0; i < COUNT; i++)
        {
            // Uses the same points and matrices as TransformPoint but ignores the matrix's
            // translation.
            m_outPoints[i] = Vector3.TransformNormal(m_points[i], m_left[i]);
        }
    }

    [Benchmark, BenchmarkCategory("TransformNormal")]
    public void FusedTransformNormal()
    {
        for (int i = 0; i < COUNT; i++)
        {
            m_outPoints[i] = FusedMath.TransformNormal(m_points[i], m_left[i]);
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("TransformVector4")]
    public void NumericsTransformVector4()
    {
        for (int i = 0; i < COUNT; i++)
        {
            // With W at 1 the translation counts in full, and these poses leave W at 1. Building
            // the Vector4 is part of the timed work in both halves.
            m_vectors[i] = Vector4.Transform(new Vector4(m_points[i], 1f), m_left[i]);
        }
    }

    [Benchmark, BenchmarkCategory("TransformVector4")]
    public void FusedTransformVector4()
    {
        for (int i = 0; i < COUNT; i++)
        {
            m_vectors[i] = FusedMath.Transform(new Vector4(m_points[i], 1f), m_left[i]);
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("LerpVector3")]
    public void NumericsLerpVector3()
    {
        // Starts at 1 because each blend reads the element before it, so a pass makes 1,023 blends
        // and leaves output 0 untouched. The other Lerp loops do the same, and the two halves of a
        // pair must keep equal bounds for the ratio to hold.
        for (int i = 1; i < COUNT; i++)
        {
            m_outPoints[i] = Vector3.Lerp(m_points[i - 1], m_points[i], m_amounts[i]);
        }
    }

    [Benchmark, BenchmarkCategory("LerpVector3")]
    public void FusedLerpVector3()
    {
        for (int i = 1; i < COUNT; i++)
        {
            m_outPoints[i] = FusedMath.Lerp(m_points[i - 1], m_points[i], m_amounts[i]);
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("LerpVector2")]
    public void NumericsLerpVector2()
    {
        for (int i = 1; i < COUNT; i++)
        {
            m_outFlat[i] = Vector2.Lerp(m_flat[i - 1], m_flat[i], m_amounts[i]);
        }
    }

    [Benchmark, BenchmarkCategory("LerpVector2")]
    public void FusedLerpVector2()
    {
        for (int i = 1; i < COUNT; i++)
        {
            m_outFlat[i] = FusedMath.Lerp(m_flat[i - 1], m_flat[i], m_amounts[i]);
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("LerpQuaternion")]
    public void NumericsLerpQuaternion()
    {
        for (int i = 1; i < COUNT; i++)
        {
            // Quaternion.Lerp does more than blend components: it flips the sign of one input when
            // their dot product is negative, to take the shorter way round, and normalizes the
            // result.
            m_blends[i] = Quaternion.Lerp(m_rotations[i - 1], m_rotations[i], m_amounts[i]);
        }
    }

    [Benchmark, BenchmarkCategory("LerpQuaternion")]
    public void FusedLerpQuaternion()
    {
        for (int i = 1; i < COUNT; i++)
        {
            m_blends[i] = FusedMath.Lerp(m_rotations[i - 1], m_rotations[i], m_amounts[i]);
        }
    }
}
