/*
 * Checks that a static mesh floor puts off taking in changed vertices while nothing is near,
 * without the delay ever showing. Each test builds a floor at y = 0, lowers its mesh in place,
 * calls Rebuild and steps. The collider's shape list, copied before the change, then tells what
 * happened: an equal list means the change still waits, a different one that it was carried out.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Dreamdig.Engine.Tests.Physics;

/// <summary>
/// Static mesh geometry changed where no body can reach it waits for its new triangles until something comes near,
/// as a slab dug far from the characters does; whatever then meets it, or looks at it, finds the new shape.
/// </summary>
public sealed class FarMeshRebuildTests : PhysicsTestBase
{
    private const int CELLS = 10;

    private static void Lower(Mesh mesh, float depth)
    {
        Vector3[] vertices = mesh.Vertices.ToArray();
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i].Y -= depth;
        }
        // ToArray made a copy, so the lowered vertices reach the mesh only through this
        // assignment.
        mesh.Vertices = vertices;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-60f)]
    [InlineData(-150f)]
    public void A_body_arriving_after_a_far_change_meets_the_new_geometry(float downwardSpeed)
    {
        MeshCollider floor = SlabFixture.MeshFloor(0f, CELLS, 1f, cells: CELLS);
        SlabFixture.Walls(0f, CELLS, 1f, 40f);
        Rigidbody ball = DynamicSphere(new Vector3(5f, 30f, 0.5f), 0.25f);
        ball.IsKinematic = true;
        Steps(2);
        List<RigidBodyShape> before = floor.m_shapes.ToList();

        Lower(floor.SharedMesh!, 1f);
        floor.Rebuild();
        Steps(2);
        Assert.Equal(before, floor.m_shapes);

        ball.IsKinematic = false;
        // At -150 the ball covers 150 / 60 = 2.5 units a step, ten times its radius, so the new
        // triangles must be ready well before it touches them.
        ball.Velocity = new Vector3(0f, downwardSpeed, 0f);
        Steps(240);

        Assert.NotEqual(before, floor.m_shapes);
        // The lowered floor at -1 plus the radius of 0.25 puts the resting centre at -0.75; on the
        // old floor it would be 0.25.
        Assert.InRange(ball.Transform.Position.Y, -0.8f, -0.7f);
    }

    [Fact]
    public void Queries_and_counts_see_a_far_change_at_once()
    {
        MeshCollider floor = SlabFixture.MeshFloor(0f, CELLS, 1f, cells: CELLS);
        Steps(1);
        int shapes = Physics.ShapeCount;

        Lower(floor.SharedMesh!, 1f);
        floor.Rebuild();
        Steps(1);

        Assert.True(Physics.Raycast(new Vector3(5.3f, 3f, 0.3f), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Equal(-1f, hit.Point.Y, 4);
        Assert.Equal(shapes, Physics.ShapeCount);
        Assert.Equal(2 * CELLS, floor.TriangleCount);
        Assert.InRange(floor.Bounds.Max.Y, -1.02f, -0.98f);
    }

    [Fact]
    public void Geometry_inside_a_trigger_does_not_wait()
    {
        MeshCollider floor = SlabFixture.MeshFloor(0f, CELLS, 1f, cells: CELLS);
        // The volume spans y from -1.5 to 1.5, so the floor lies inside it both at 0 and at -0.5.
        GameObject volume = StaticBox(new Vector3(5f, 0f, 0.5f), new Vector3(2f, 3f, 1f), "Volume");
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        Steps(2);
        List<RigidBodyShape> before = floor.m_shapes.ToList();

        Lower(floor.SharedMesh!, 0.5f);
        floor.Rebuild();
        Steps(1);

        Assert.NotEqual(before, floor.m_shapes);
    }
}
