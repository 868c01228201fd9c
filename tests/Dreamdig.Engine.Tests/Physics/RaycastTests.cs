/*
 * Casts rays at colliders placed by hand and compares the hits with distances worked out from the
 * geometry. The first four tests line up thin panels on the z axis through Panel and cast along +z
 * from z = -5; the last two use a box, a mesh floor and a sphere. Only the moved-body test steps
 * the simulation, so elsewhere a new collider must be visible to rays before a first step.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Tests.Physics;

public sealed class RaycastTests : PhysicsTestBase
{
    private static GameObject Panel(string name, float z, string layer = "Default")
    {
        // The box is 0.2 thick, so a panel at z = 2 has its near face at 1.9, which is 6.9 from a
        // ray starting at -5.
        GameObject go = StaticBox(new Vector3(0, 0, z), new Vector3(2, 2, 0.2f), name);
        go.Layer = Layers.NameToLayer(layer);
        return go;
    }

    [Fact]
    public void A_ray_hits_the_first_collider_along_it_with_point_normal_and_distance()
    {
        // Built out of order, so creation order cannot pass for nearest first.
        Panel("Far", 6);
        Panel("Near", 2);
        Panel("Middle", 4);

        // The direction has length 3, yet the distance is expected in world units: 6.9, not 6.9 /
        // 3 = 2.3.
        Assert.True(Physics.Raycast(new Vector3(0.3f, 0.2f, -5), Vector3.UnitZ * 3f, out RaycastHit hit));

        Assert.Equal("Near", hit.GameObject.Name);
        Assert.Equal(6.9f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0.2f, 1.9f), hit.Point) < 1e-3f);
        Assert.True(hit.Normal.Z < -0.99f);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void Raycast_all_returns_every_collider_once_nearest_first_within_the_distance()
    {
        Panel("Far", 6);
        Panel("Near", 2);
        Panel("Middle", 4);

        RaycastHit[] all = Physics.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ);
        // The near faces lie 6.9, 8.9 and 10.9 away: a limit of 9.5 keeps two panels, and 6.8
        // below keeps none.
        RaycastHit[] someway = Physics.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, maxDistance: 9.5f);

        Assert.Equal(new[] { "Near", "Middle", "Far" }, all.Select(h => h.GameObject.Name));
        Assert.Equal(new[] { "Near", "Middle" }, someway.Select(h => h.GameObject.Name));
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, maxDistance: 6.8f));
    }

    [Fact]
    public void A_layer_mask_lets_a_ray_pass_colliders_on_other_layers()
    {
        Panel("Glass", 1, "Hazard");
        Panel("Valve", 3, "TouchControls");
        Panel("Sand", 5, "Sand");
        // Glass stands nearest but is outside the mask, so it must not stop the ray.
        int mask = Layers.GetMask("TouchControls", "Sand");

        Assert.True(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out RaycastHit hit, float.PositiveInfinity, mask));
        Assert.Equal("Valve", hit.GameObject.Name);
        Assert.True(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out hit, float.PositiveInfinity, Layers.GetMask("Sand")));
        Assert.Equal("Sand", hit.GameObject.Name);
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, float.PositiveInfinity, Layers.GetMask("Ragdoll")));
    }

    [Fact]
    public void Triggers_are_hit_unless_the_query_ignores_them()
    {
        GameObject volume = Panel("Volume", 1);
        volume.GetComponent<Collider>()!.IsTrigger = true;
        Panel("Wall", 3);

        Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out RaycastHit hit);
        Assert.Equal("Volume", hit.GameObject.Name);
        Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out hit, triggers: QueryTriggerInteraction.IGNORE);
        Assert.Equal("Wall", hit.GameObject.Name);
    }

    [Fact]
    public void A_ray_from_inside_a_collider_does_not_report_it_and_mesh_backs_are_not_hit()
    {
        // The ray starts inside this box and leaves through its lower face at y = -1 unreported,
        // reaching the floor 3 below the start.
        StaticBox(new Vector3(0, 0, 0.5f), new Vector3(2, 2, 2), "Around");
        MeshCollider floor = SlabFixture.MeshFloor(-5, 5, 1, y: -3);

        Assert.True(Physics.Raycast(new Vector3(0.1f, 0, 0.5f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(floor.GameObject, hit.GameObject);
        Assert.Equal(3f, hit.Distance, 3);
        // At x = 4 the ray passes beside the box, so only the floor's underside is in its path.
        Assert.False(Physics.Raycast(new Vector3(4, -10, 0.5f), Vector3.UnitY), "the floor's underside faces away");
    }

    [Fact]
    public void A_moved_body_is_hit_where_it_now_is_and_a_collider_can_be_cast_against_alone()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody ball = DynamicSphere(new Vector3(0, 0, 0), 0.5f);
        ball.Transform.Position = new Vector3(4, 0, 0);
        // The step carries the written position over to the physics world before the casts.
        Steps(1);

        Assert.True(Physics.Raycast(new Vector3(4, 5, 0), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(ball, hit.Rigidbody);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.True(ball.GetComponent<Collider>()!.Raycast(new Vector3(4, 5, 0), -Vector3.UnitY, out hit));
        Assert.False(ball.GetComponent<Collider>()!.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
    }
}
