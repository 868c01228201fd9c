using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Ragdoll;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Bench;

/// <summary>
/// The physics of a busy stage: a 10 x 10 slab of unit blocks, each with its own static mesh collider
/// (a 16-sided outline: fan-triangulated front face plus side walls round it, 48 triangles), the four slab
/// walls, and three ragdolls that have fallen onto the top of the slab and lie there ragdolled (pin 0.1,
/// muscles on). Step runs one fixed step with its trigger and contact bookkeeping and callbacks.
/// The rebuild benchmarks replace one block's collider the two ways the terrain can: assigning a new mesh
/// to the collider, or destroying it and adding a fresh one; both include the flush that applies the change.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 30)]
public class PhysicsStepBenchmarks
{
    private const int BLOCKS_X = 10;
    private const int BLOCKS_Y = 10;
    private const int OUTLINE_POINTS = 16;
    private const float STEP = 1f / 60f;
    private const int SAND_LAYER = 8;

    private HeadlessHost m_host = null!;
    private PhysicsScene m_scene = null!;
    private MeshCollider m_block = null!;
    private Mesh m_blockMeshA = null!;
    private Mesh m_blockMeshB = null!;
    private bool m_flip;

    [GlobalSetup]
    public void Setup()
    {
        m_host = BenchTerrain.NewHost();
        m_scene = PhysicsScene.Current!;
        int sand = SAND_LAYER;
        m_host.Runtime.LayerNames.Set(sand, "Sand");
        for (int y = 0; y < BLOCKS_Y; y++)
        {
            for (int x = 0; x < BLOCKS_X; x++)
            {
                var block = new GameObject("DestructibleBlock") { Layer = sand };
                block.Transform.Position = new Vector3(x, y, 0);
                MeshCollider collider = block.AddComponent<MeshCollider>();
                collider.SharedMesh = BlockMesh(0f);
                if (x == BLOCKS_X / 2 && y == BLOCKS_Y - 1)
                {
                    m_block = collider;
                }
            }
        }
        Wall(new Vector3(5, 5, -0.5f), new Vector3(12, 12, 1));
        Wall(new Vector3(5, 5, 1.5f), new Vector3(12, 12, 1));
        Wall(new Vector3(-0.5f, 5, 0.5f), new Vector3(1, 12, 1));
        Wall(new Vector3(10.5f, 5, 0.5f), new Vector3(1, 12, 1));
        for (int i = 0; i < 3; i++)
        {
            var root = new GameObject("Character " + i);
            root.Transform.Position = new Vector3(2f + 3f * i, BLOCKS_Y + 0.5f, 0.5f);
            RagdollPuppet puppet = HumanoidRagdollBuilder.Build(root.Transform);
            puppet.PinWeight = 0.1f;
        }
        m_host.RunFrames(180);
        m_blockMeshA = BlockMesh(0.02f);
        m_blockMeshB = BlockMesh(-0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark(Description = "physics step: 3 ragdolls + 100 block mesh colliders")]
    public void Step()
    {
        m_scene.Step(STEP);
        m_scene.DispatchEvents();
    }

    [Benchmark(Description = "rebuild one block collider (new mesh)")]
    public void RebuildBlockCollider()
    {
        m_flip = !m_flip;
        m_block.SharedMesh = m_flip ? m_blockMeshA : m_blockMeshB;
        m_scene.Flush();
    }

    [Benchmark(Description = "replace one block collider (destroy + add)")]
    public void ReplaceBlockCollider()
    {
        GameObject block = m_block.GameObject;
        EngineObject.DestroyImmediate(m_block);
        m_block = block.AddComponent<MeshCollider>();
        m_flip = !m_flip;
        m_block.SharedMesh = m_flip ? m_blockMeshA : m_blockMeshB;
        m_scene.Flush();
    }

    private static void Wall(Vector3 position, Vector3 scale)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<BoxCollider>();
    }

    /// <summary>A unit block's outline of 16 points (wobbled by <paramref name="wobble"/>), front face at z = 0 and side walls to z = 1.</summary>
    private static Mesh BlockMesh(float wobble)
    {
        var outline = new List<Vector3>();
        for (int side = 0; side < 4; side++)
        {
            for (int k = 0; k < OUTLINE_POINTS / 4; k++)
            {
                float t = k / (float)(OUTLINE_POINTS / 4);
                float w = k == 0 ? 0f : wobble;
                // Counter-clockwise round the square, seen from the camera: bottom, right, top, left.
                outline.Add(side switch
                {
                    0 => new Vector3(t, w, 0),
                    1 => new Vector3(1 - w, t, 0),
                    2 => new Vector3(1 - t, 1 - w, 0),
                    _ => new Vector3(w, 1 - t, 0),
                });
            }
        }
        var vertices = new List<Vector3> { new(0.5f, 0.5f, 0f) };
        vertices.AddRange(outline);
        var front = new List<int>();
        int n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            // Clockwise from the camera: centre, next, this.
            front.AddRange(new[] { 0, 1 + (i + 1) % n, 1 + i });
        }
        var sides = new List<int>();
        for (int i = 0; i < n; i++)
        {
            Vector3 a = outline[i], b = outline[(i + 1) % n];
            int baseIndex = vertices.Count;
            vertices.AddRange(new[] { a, a + Vector3.UnitZ, b, b + Vector3.UnitZ });
            // (a0, b0, a1) and (b0, b1, a1) face out of the block, towards the open side.
            sides.AddRange(new[] { baseIndex, baseIndex + 2, baseIndex + 1, baseIndex + 2, baseIndex + 3, baseIndex + 1 });
        }
        var mesh = new Mesh { Name = "Block" };
        mesh.Vertices = vertices.ToArray();
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(front.ToArray(), 0);
        mesh.SetTriangles(sides.ToArray(), 1);
        return mesh;
    }
}
