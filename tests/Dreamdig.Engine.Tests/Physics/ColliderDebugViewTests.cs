/*
 * Collects the debug wireframes of simple scenes and checks the lines by count and position, for
 * boxes, spheres and meshes, and with a layer mask applied.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Tests.Physics;

public sealed class ColliderDebugViewTests : PhysicsTestBase
{
    [Fact]
    public void Wireframes_outline_each_collider_where_it_is()
    {
        StaticBox(new Vector3(10, 0, 0), new Vector3(2, 4, 6));
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(-5, 1, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var lines = new List<DebugLine>();

        Physics.CollectColliderWireframes(lines);

        // The box lies around x = 10 and the ball around x = -5, so the sign and size of x tell
        // their lines apart.
        List<DebugLine> box = lines.Where(l => l.Start.X > 5f).ToList();
        // A box has twelve edges. Being 2 wide and 4 high, it spans x from 9 to 11 and has its top
        // at y = 2.
        Assert.Equal(12, box.Count);
        Assert.All(box, l => Assert.InRange(l.Start.X, 9f - 1e-4f, 11f + 1e-4f));
        Assert.Contains(box, l => l.Start.Y == 2f || l.End.Y == 2f);
        List<DebugLine> sphere = lines.Where(l => l.Start.X < 0f).ToList();
        Assert.NotEmpty(sphere);
        Assert.All(sphere, l => Assert.Equal(0.5f, Vector3.Distance(l.Start, new Vector3(-5, 1, 0)), 3));
    }

    [Fact]
    public void Mesh_colliders_show_their_triangles_and_the_layer_mask_filters()
    {
        MeshCollider floor = SlabFixture.MeshFloor(-1, 1, 1, cells: 2);
        StaticBox(new Vector3(10, 0, 0), Vector3.One);
        var lines = new List<DebugLine>();

        Physics.CollectColliderWireframes(lines, Layers.GetMask("Sand"));

        Assert.Equal(4, floor.TriangleCount);
        // Each triangle contributes its own three edges, shared ones included, which gives 12
        // lines. The box's twelve edges would make it 24 if the mask let them through.
        Assert.Equal(4 * 3, lines.Count);
    }
}
