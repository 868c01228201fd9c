using System.Numerics;
using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Bench;

/// <summary>
/// Finger cuts on a 12 x 20 slab of unit blocks, along a wavy drag from the top of the slab to the bottom
/// with cut centres 0.2 apart (the finger's largest gap). Each iteration starts from untouched sand.
/// FingerCut and DragFrame clip and rebuild the blocks' mesh data; the Scene variants do the same through
/// the terrain component on a headless engine, so each cut also refills the block meshes and rebuilds their
/// mesh colliders in the physics world (read back through the shape count, which brings every collider up to date):
/// once per cut, or, as the finger digs, once per frame of five cuts (the terrain refreshes each changed block once a
/// frame). SceneFingerCutFarFromBodies leaves the colliders waiting, as the physics does where no body is near.
/// BareDifference runs only the clipper, on the very sand polygons and circles those cuts meet, as the yardstick,
/// in the same run and with the same per-iteration setup; the Ratio column is each cut's cost over it. Tiered
/// compilation is off, so every iteration runs the same fully optimised code and the ratio is steady.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[Config(typeof(FixedJitTierConfig))]
public class TerrainCutBenchmarks
{
    private const int CUTS = 100;
    private const int CUTS_PER_FRAME = 5;
    private const int FRAMES = CUTS / CUTS_PER_FRAME;
    private const float RADIUS = 1.2f;
    private const int SEGMENTS = 32;

    private readonly List<Vector2> m_stroke = DragStroke(CUTS, 0.2f);
    private TerrainGrid m_grid = null!;
    private HeadlessHost? m_host;
    private DestructibleTerrain m_terrain = null!;
    private readonly List<(Paths64 Subject, Paths64 Clip)> m_bareJobs;
    private readonly Clipper64 m_clipper = new();
    private readonly Paths64 m_bareSolution = new();

    public TerrainCutBenchmarks()
    {
        m_bareJobs = RecordBareJobs(m_stroke);
    }

    [IterationSetup]
    public void FreshSlab()
    {
        m_grid = new TerrainGrid(1f, 12, 20, BenchTerrain.EPSILON_PERCENT, 1f);

        m_host?.Dispose();
        m_host = BenchTerrain.NewHost();
        m_terrain = BenchTerrain.Build(12, 20);
        m_host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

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

    [Benchmark(OperationsPerInvoke = CUTS)]
    public int SceneFingerCut()
    {
        int total = 0;
        var clip = new CircleClip(Vector2.Zero, RADIUS, SEGMENTS);
        PhysicsScene physics = PhysicsScene.Current!;
        foreach (Vector2 centre in m_stroke)
        {
            clip.m_clipPosition = centre;
            total += m_terrain.ExecuteClip(clip, ClipType.Difference);
            total += physics.ShapeCount;
        }
        return total;
    }

    /// <summary>
    /// SceneFingerCut where no body is near, as most digging is: the physics takes each cut's changed blocks but their
    /// colliders wait until something comes near or looks (here nothing does), so a cut costs the clip and the meshes.
    /// </summary>
    [Benchmark(OperationsPerInvoke = CUTS)]
    public int SceneFingerCutFarFromBodies()
    {
        int total = 0;
        var clip = new CircleClip(Vector2.Zero, RADIUS, SEGMENTS);
        PhysicsScene physics = PhysicsScene.Current!;
        foreach (Vector2 centre in m_stroke)
        {
            clip.m_clipPosition = centre;
            total += m_terrain.ExecuteClip(clip, ClipType.Difference);
            physics.Flush();
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = FRAMES)]
    public int SceneDragFrame()
    {
        int total = 0;
        var clip = new CircleClip(Vector2.Zero, RADIUS, SEGMENTS);
        PhysicsScene physics = PhysicsScene.Current!;
        for (int i = 0; i < m_stroke.Count; i++)
        {
            clip.m_clipPosition = m_stroke[i];
            total += m_terrain.Dig(clip);
            if (i % CUTS_PER_FRAME == CUTS_PER_FRAME - 1)
            {
                m_terrain.RefreshChangedBlocks();
                total += physics.ShapeCount;
            }
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = CUTS, Baseline = true)]
    public int BareDifference()
    {
        int total = 0;
        foreach ((Paths64 subject, Paths64 clip) in m_bareJobs)
        {
            m_clipper.Clear();
            m_clipper.AddSubject(subject);
            m_clipper.AddClip(clip);
            m_bareSolution.Clear();
            m_clipper.Execute(ClipType.Difference, FillRule.NonZero, m_bareSolution);
            total += m_bareSolution.Count;
        }
        return total;
    }

    /// <summary>
    /// Runs the stroke once and records, for every block each cut touches, the sand polygons the cut met,
    /// so the bare difference clips exactly what the full cut clips.
    /// </summary>
    private static List<(Paths64, Paths64)> RecordBareJobs(List<Vector2> stroke)
    {
        var jobs = new List<(Paths64, Paths64)>();
        var grid = new TerrainGrid(1f, 12, 20, BenchTerrain.EPSILON_PERCENT, 1f);
        var clip = new CircleClip(Vector2.Zero, RADIUS, SEGMENTS);
        foreach (Vector2 centre in stroke)
        {
            clip.m_clipPosition = centre;
            var clipPaths = new Paths64 { clip.GetVertices() };
            if (grid.TryGetBlockRange(clip.GetBounds(), out int x0, out int y0, out int x1, out int y1))
            {
                for (int x = x0; x <= x1; x++)
                {
                    for (int y = y0; y <= y1; y++)
                    {
                        if (clip.CheckBlockOverlapping(new Vector2(x + 0.5f, y + 0.5f), 1f))
                        {
                            var subject = new Paths64();
                            foreach (Path64 path in grid.Block(x, y).polygons)
                            {
                                subject.Add(new Path64(path));
                            }
                            jobs.Add((subject, clipPaths));
                        }
                    }
                }
            }
            grid.ExecuteClip(clip, ClipType.Difference);
        }
        return jobs;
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
