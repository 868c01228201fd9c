using System.Numerics;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Dreamdig.Engine.Tests.Physics;

/// <summary>A static mesh collider rebuilt after its mesh's contents changed, as the terrain does after a cut.</summary>
public sealed class MeshColliderRebuildTests : PhysicsTestBase
{
    private const int CELLS = 10;

    /// <summary>Raises the floor's vertices from x = <paramref name="fromX"/> on by <paramref name="height"/>.</summary>
    private static void Raise(Mesh mesh, float fromX, float height)
    {
        Vector3[] vertices = mesh.Vertices.ToArray();
        for (int i = 0; i < vertices.Length; i++)
        {
            if (vertices[i].X >= fromX - 1e-4f)
            {
                vertices[i].Y += height;
            }
        }
        mesh.Vertices = vertices;
    }

    private float HeightAt(float x)
    {
        Assert.True(Physics.Raycast(new Vector3(x, 3f, 0.3f), -Vector3.UnitY, out RaycastHit hit, 10f), $"nothing under x = {x}");
        return hit.Point.Y;
    }

    [Fact]
    public void A_rebuild_keeps_the_shapes_of_untouched_triangles_and_collides_like_a_fresh_collider()
    {
        MeshCollider floor = SlabFixture.MeshFloor(0f, CELLS, 1f, cells: CELLS);
        Steps(1);
        List<RigidBodyShape> before = floor.m_shapes.ToList();

        Raise(floor.SharedMesh!, 7f, 0.5f);
        floor.Rebuild();
        Steps(1);

        MeshCollider fresh = SlabFixture.MeshFloor(20f, 20f + CELLS, 1f, cells: CELLS);
        Raise(fresh.SharedMesh!, 27f, 0.5f);
        Steps(1);
        Assert.Equal(fresh.TriangleCount, floor.TriangleCount);
        Assert.Equal(floor.TriangleCount, floor.m_shapes.Count);
        foreach (float x in new[] { 0.4f, 3.2f, 6.6f, 7.4f, 9.9f })
        {
            Assert.Equal(HeightAt(x + 20f), HeightAt(x), 4);
        }
        // Cells 0 to 4 and the first triangle of cell 5 collide as they did; the other triangle of cell 5 meets the
        // new slope of cell 6 along its edge, and the edge filter reads that neighbour, so it is new as well.
        int kept = floor.m_shapes.Count(s => before.Contains(s));
        Assert.Equal(2 * 5 + 1, kept);
    }

    [Fact]
    public void A_mesh_changed_in_place_reaches_the_physics_only_through_a_rebuild()
    {
        MeshCollider floor = SlabFixture.MeshFloor(0f, CELLS, 1f, cells: CELLS);
        Steps(1);
        List<RigidBodyShape> before = floor.m_shapes.ToList();

        Raise(floor.SharedMesh!, 0f, 0.5f);
        floor.SharedMesh = floor.SharedMesh;
        Steps(1);
        Assert.Equal(before, floor.m_shapes);
        Assert.Equal(0f, HeightAt(5.4f), 4);

        floor.Rebuild();
        Assert.Equal(0.5f, HeightAt(5.4f), 4);
    }

    [Fact]
    public void A_box_resting_where_the_floor_drops_wakes_and_lands_on_the_new_floor()
    {
        MeshCollider floor = SlabFixture.MeshFloor(0f, CELLS, 1f, cells: CELLS);
        SlabFixture.Walls(0f, CELLS, 1f, 3f);
        Rigidbody box = DynamicBox(new Vector3(8f, 0.3f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f));
        Steps(240);
        Assert.InRange(box.Transform.Position.Y, 0.2f, 0.3f);

        Raise(floor.SharedMesh!, 6f, -1f);
        floor.Rebuild();
        Steps(120);

        Assert.InRange(box.Transform.Position.Y, -0.8f, -0.7f);
    }
}
