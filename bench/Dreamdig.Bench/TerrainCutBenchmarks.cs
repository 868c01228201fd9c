using System.Numerics;
using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Bench;

/// <summary>
/// Finger cuts on a 12 x 20 slab of unit blocks, along a wavy drag from the top of the slab to the bottom
/// with cut centres 0.2 apart (the finger's largest gap). Each iteration starts from untouched sand.
/// FingerCut and DragFrame clip and rebuild the blocks' mesh data; BareDifference runs only the clipper
/// on the same blocks, storing its raw result, as the yardstick for the rebuild's overhead.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 20)]
public class TerrainCutBenchmarks
{
    private const int CUTS = 100;
    private const int CUTS_PER_FRAME = 5;
    private const int FRAMES = CUTS / CUTS_PER_FRAME;
    private const float RADIUS = 1.2f;
    private const int SEGMENTS = 32;
    private const float EPSILON_PERCENT = 1f;

    private readonly List<Vector2> m_stroke = DragStroke(CUTS, 0.2f);
    private TerrainGrid m_grid = null!;
    private Paths64[] m_barePolygons = null!;
    private readonly Clipper64 m_clipper = new();
    private readonly Paths64 m_clipPaths = new();

    [IterationSetup]
    public void FreshSlab()
    {
        m_grid = new TerrainGrid(1f, 12, 20, EPSILON_PERCENT, 1f);
        m_barePolygons = new Paths64[m_grid.BlockCount];
        for (int i = 0; i < m_barePolygons.Length; i++)
        {
            m_barePolygons[i] = new Paths64(m_grid.Block(i).polygons);
        }
    }

    [Benchmark(OperationsPerInvoke = CUTS)]
    public int FingerCut()
    {
        int total = 0;
        var clip = new CircleClip(Vector2.Zero, RADIUS, SEGMENTS);
        foreach (Vector2 centre in m_stroke)
        {
            clip.m_clipPosition = centre;
            total += m_grid.ExecuteClip(clip, ClipType.Difference);
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = FRAMES)]
    public int DragFrame()
    {
        return FingerCut();
    }

    [Benchmark(OperationsPerInvoke = CUTS, Baseline = true)]
    public int BareDifference()
    {
        int total = 0;
        var clip = new CircleClip(Vector2.Zero, RADIUS, SEGMENTS);
        foreach (Vector2 centre in m_stroke)
        {
            clip.m_clipPosition = centre;
            ClipBounds bounds = clip.GetBounds();
            m_clipPaths.Clear();
            m_clipPaths.Add(clip.GetVertices());
            if (!m_grid.TryGetBlockRange(bounds, out int x0, out int y0, out int x1, out int y1))
            {
                continue;
            }
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    if (!clip.CheckBlockOverlapping(new Vector2(x + 0.5f, y + 0.5f), 1f))
                    {
                        continue;
                    }
                    int index = m_grid.resolutionX * y + x;
                    m_clipper.Clear();
                    m_clipper.AddSubject(m_barePolygons[index]);
                    m_clipper.AddClip(m_clipPaths);
                    var solution = new Paths64();
                    m_clipper.Execute(ClipType.Difference, FillRule.NonZero, solution);
                    m_barePolygons[index] = solution;
                    total += solution.Count;
                }
            }
        }
        return total;
    }

    /// <summary>Points along a wave from (6, 20) downwards, spaced by arc length.</summary>
    private static List<Vector2> DragStroke(int count, float spacing)
    {
        var points = new List<Vector2>(count);
        Vector2 Wave(float t) => new(6f + 3.5f * MathF.Sin(t * 0.9f), 20f - t);
        float s = 0f;
        Vector2 last = Wave(0f);
        points.Add(last);
        float travelled = 0f;
        while (points.Count < count)
        {
            s += 0.001f;
            Vector2 p = Wave(s);
            travelled += Vector2.Distance(p, last);
            last = p;
            if (travelled >= spacing)
            {
                points.Add(p);
                travelled = 0f;
            }
        }
        return points;
    }
}
