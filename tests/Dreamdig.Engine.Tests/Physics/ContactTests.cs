/*
 * Drops and slides bodies onto floors and checks which contacts begin, what each side is told
 * about them, and which settings let bodies pass through. Tests build the scene, attach a
 * HookProbe where callbacks matter, run enough steps for the fall or slide, and then read the
 * probe or the body's height. Pass-through is shown by a body ending well below the floor, whose
 * top is at height 0.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsTestBase
{
    [Fact]
    public void Landing_on_the_floor_starts_one_contact_on_both_sides_after_the_step()
    {
        GameObject floor = StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Floor");
        HookProbe floorProbe = floor.AddComponent<HookProbe>();
        Rigidbody box = DynamicBox(new Vector3(0, 1f, 0), Vector3.One, name: "Crate");
        HookProbe boxProbe = box.GameObject.AddComponent<HookProbe>();

        Steps(120);

        Assert.Equal(1, boxProbe.CollisionEnters);
        Assert.Equal(1, floorProbe.CollisionEnters);
        Collision hit = boxProbe.LastCollision!;
        Assert.Equal("Floor", hit.GameObject.Name);
        // The floor is static and has no rigidbody, so a handler must expect null here and
        // identify the other side by its game object.
        Assert.Null(hit.Rigidbody);
        Assert.True(hit.ContactCount > 0);
        // The velocity is that of the other side as seen from the box, so a falling box reads a
        // positive Y. A drop of 0.5 units gives about 3.1 units per second.
        Assert.True(hit.RelativeVelocity.Y > 2f, $"the floor came up at the box: {hit.RelativeVelocity}");
        Assert.Equal("Crate", floorProbe.LastCollision!.GameObject.Name);
        Assert.InRange(hit.GetContact(0).Point.Y, -0.1f, 0.1f);
        Assert.True(hit.GetContact(0).Normal.Y > 0.99f, "the box's normal points up, away from the floor");
        // Each side receives its own normal, pointing from the other object towards itself, so the
        // floor's is the reverse of the box's.
        Assert.True(floorProbe.LastCollision!.GetContact(0).Normal.Y < -0.99f);
    }

    [Fact]
    public void Sliding_across_many_mesh_triangles_is_one_contact_with_the_mesh()
    {
        MeshCollider floor = SlabFixture.MeshFloor(-10, 10, 1, cells: 40);
        HookProbe floorProbe = floor.GameObject.AddComponent<HookProbe>();
        Rigidbody box = DynamicBox(new Vector3(-8, 0.3f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f));
        box.Velocity = new Vector3(8, 0, 0);
        // Low friction keeps the box moving, so that it crosses many triangle edges instead of
        // stopping early.
        box.GetComponent<BoxCollider>()!.Friction = 0.05f;
        HookProbe boxProbe = box.GameObject.AddComponent<HookProbe>();

        Steps(90);

        // Starting from x = -8, the box has travelled at least 4 units. With 40 cells over 20
        // units that is eight cells, and still a single enter on each side.
        Assert.True(box.Transform.Position.X > -4f, "the box slid across several cells");
        Assert.Equal(1, boxProbe.CollisionEnters);
        Assert.Equal(1, floorProbe.CollisionEnters);
    }

    [Fact]
    public void The_other_side_s_layer_is_readable_from_the_contact()
    {
        GameObject spikes = StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Spikes");
        spikes.Layer = Layers.NameToLayer("Hazard");
        Rigidbody balloon = DynamicSphere(new Vector3(0, 1, 0), 0.3f, name: "Balloon");
        HookProbe probe = balloon.GameObject.AddComponent<HookProbe>();

        Steps(60);

        Assert.Equal(Layers.NameToLayer("Hazard"), probe.LastCollision!.GameObject.Layer);
    }

    [Fact]
    public void Layers_switched_off_in_the_table_pass_through_each_other()
    {
        int sand = Layers.NameToLayer("Sand"), hazard = Layers.NameToLayer("Hazard");
        // The switch applies to a pair of layers. The ghost and the floor are put on these two,
        // while the solid box stays on its own layer as the control that must still land.
        PhysicsLayers.SetCollision("Sand", "Hazard", false);
        GameObject floor = StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Floor");
        floor.Layer = sand;
        Rigidbody ghost = DynamicBox(new Vector3(-2, 1, 0), Vector3.One, name: "Ghost");
        ghost.GameObject.Layer = hazard;
        Rigidbody solid = DynamicBox(new Vector3(2, 1, 0), Vector3.One, name: "Solid");
        HookProbe probe = ghost.GameObject.AddComponent<HookProbe>();

        Steps(90);

        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(0, probe.CollisionEnters);
        // Asked in the opposite order from the one it was set in, the table gives the same answer,
        // so the pair is symmetric.
        Assert.False(PhysicsLayers.GetCollision(hazard, sand));
        // An unknown layer name throws instead of being ignored.
        Assert.Throws<ArgumentException>(() => PhysicsLayers.SetCollision("Sand", "NoSuchLayer", true));
    }

    [Fact]
    public void A_disabled_collider_stops_colliding_at_once()
    {
        GameObject floor = StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Floor");
        Rigidbody box = DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
        Steps(30);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        floor.GetComponent<BoxCollider>()!.Enabled = false;
        // Forty steps of free fall cover about 2.2 units, enough to bring the box from 0.5 to
        // below -1. A box left resting on the disabled floor would fail this.
        Steps(40);
        Assert.True(box.Transform.Position.Y < -1f);
        // The ray passes through x = 3, over the floor but clear of the box, so a hit could come
        // only from the disabled collider.
        Assert.False(Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY));
    }

    [Fact]
    public void Ignored_collider_pairs_pass_through_each_other()
    {
        GameObject floor = StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Floor");
        Rigidbody box = DynamicBox(new Vector3(0, 1f, 0), Vector3.One);
        // The exemption covers this one pair of colliders, with no change to layers and both
        // colliders left enabled.
        Physics.IgnoreCollision(floor.GetComponent<Collider>()!, box.GetComponent<Collider>()!);

        Steps(60);

        Assert.True(box.Transform.Position.Y < -1f);
    }
}
