/*
 * Follows a contact from enter through stay to exit, and checks the penetration query between
 * pairs of colliders. ContactStayProbe is attached to either or both of the touching objects and
 * records the callbacks it receives while the tests step the scene. The tests then end the contact
 * by lifting, destroying or bouncing a body and compare the order and number of calls. The
 * penetration tests need no stepping, since they pass the poses in directly.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Tests.Physics;

/// <summary>Counts the contact stays and exits its object hears, and the contact points they carried.</summary>
public sealed class ContactStayProbe : Component
{
    public int Stays { get; private set; }
    public int Exits { get; private set; }
    /// <summary>
    /// Keeps the order of events by the other object's name. Enters and exits are all logged, but
    /// stays just once per probe, so the list remains short enough to compare whole.
    /// </summary>
    public List<string> Log { get; } = new();
    public Collision? LastStay { get; private set; }
    public Collision? LastExit { get; private set; }

    protected internal override void OnCollisionEnter(Collision collision) => Log.Add("enter " + collision.GameObject.Name);

    protected internal override void OnCollisionStay(Collision collision)
    {
        // The counter is tested before it is raised, so the very first stay alone is logged. A
        // stay in a later contact adds to the count but not to the log.
        if (Stays++ == 0)
        {
            Log.Add("stay " + collision.GameObject.Name);
        }
        LastStay = collision;
    }

    protected internal override void OnCollisionExit(Collision collision)
    {
        Exits++;
        LastExit = collision;
        Log.Add("exit " + collision.GameObject.Name);
    }
}

public sealed class ContactStayExitTests : PhysicsTestBase
{
    [Fact]
    public void A_box_resting_on_the_floor_stays_every_step_and_exits_once_on_both_sides_when_lifted_off()
    {
        GameObject floor = StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Floor");
        ContactStayProbe floorProbe = floor.AddComponent<ContactStayProbe>();
        Rigidbody box = DynamicBox(new Vector3(0, 0.6f, 0), Vector3.One, name: "Crate");
        ContactStayProbe boxProbe = box.GameObject.AddComponent<ContactStayProbe>();

        // The box starts 0.1 above the floor, lands within a few steps and spends the rest of the
        // second at rest.
        Steps(60);
        int staysAfterASecond = boxProbe.Stays;
        Steps(30);

        Assert.Equal(new[] { "enter Floor", "stay Floor" }, boxProbe.Log);
        Assert.Equal(new[] { "enter Crate", "stay Crate" }, floorProbe.Log);
        // Thirty steps must bring exactly thirty stays, one per step, while the box lies still.
        Assert.Equal(30, boxProbe.Stays - staysAfterASecond);
        Assert.True(boxProbe.LastStay!.ContactCount > 0);
        Assert.True(boxProbe.LastStay.GetContact(0).Normal.Y > 0.99f, "the stay's normal points away from the floor, as the enter's does");

        // Made kinematic, the box is not pulled back down by gravity, so no second contact can
        // begin during the remaining steps.
        box.IsKinematic = true;
        box.Transform.Position = new Vector3(0, 5f, 0);
        Steps(10);

        Assert.Equal(1, boxProbe.Exits);
        Assert.Equal(1, floorProbe.Exits);
        Assert.Equal("Floor", boxProbe.LastExit!.GameObject.Name);
        // An exit names the other object but carries no contact points, so a handler must check
        // the count before asking for one.
        Assert.Equal(0, boxProbe.LastExit.ContactCount);
        // Counted after the exit has been heard, so any further stay would belong to a contact
        // that has already ended.
        int staysWhenLifted = boxProbe.Stays;
        Steps(10);
        Assert.Equal(staysWhenLifted, boxProbe.Stays);
    }

    [Fact]
    public void Destroying_a_resting_body_ends_its_contact_for_the_side_that_remains()
    {
        GameObject floor = StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Floor");
        ContactStayProbe floorProbe = floor.AddComponent<ContactStayProbe>();
        Rigidbody box = DynamicBox(new Vector3(0, 0.6f, 0), Vector3.One, name: "Crate");

        Steps(30);
        Assert.True(floorProbe.Stays > 0, "the floor hears the stay though only it listens");
        // The crate has no probe, and the floor must still hear the exit and be able to read the
        // crate's name after its destruction.
        GameObject.Destroy(box.GameObject);
        Steps(10);

        Assert.Equal(1, floorProbe.Exits);
        Assert.Equal("exit Crate", floorProbe.Log[^1]);
    }

    [Fact]
    public void A_bounce_that_leaves_the_floor_for_longer_than_a_few_steps_is_an_exit_and_a_new_enter()
    {
        GameObject floor = StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Floor");
        Rigidbody ball = DynamicSphere(new Vector3(0, 0.31f, 0), 0.3f, name: "Ball");
        ContactStayProbe probe = ball.GameObject.AddComponent<ContactStayProbe>();

        Steps(20);
        // Thrown up at 4 units per second, the ball is in the air for about 0.8 seconds, or 49
        // steps, and lands again well within the 120.
        ball.Velocity = new Vector3(0, 4f, 0);
        Steps(120);

        Assert.Equal(new[] { "enter Floor", "stay Floor", "exit Floor", "enter Floor" }, probe.Log.Take(4));
        // One exit in total means that the settling after the second landing does not break the
        // contact again.
        Assert.Equal(1, probe.Exits);
    }

    /// <summary>Second box's x, its rotation about z, whether they overlap and by how much.</summary>
    [Theory]
    [InlineData(0.8f, 0f, true, 0.2f)]
    [InlineData(0.99f, 0f, true, 0.01f)]
    [InlineData(1.2f, 0f, false, 0f)]
    [InlineData(1.2f, 45f, true, 0.0071f)]
    [InlineData(1.25f, 45f, false, 0f)]
    public void Two_boxes_placed_side_by_side_penetrate_by_their_overlap_and_part_along_x(float x, float angle, bool overlaps, float depth)
    {
        // Both colliders stand far from the tested poses, so a correct answer can come only from
        // the positions and rotations passed to the query.
        BoxCollider a = StaticBox(new Vector3(20, 20, 20), Vector3.One, "A").GetComponent<BoxCollider>()!;
        BoxCollider b = StaticBox(new Vector3(-20, 5, 0), Vector3.One, "B").GetComponent<BoxCollider>()!;

        bool found = PhysicsScene.ComputePenetration(a, Vector3.Zero, Quaternion.Identity,
            b, new Vector3(x, 0, 0), Quat.Euler(0, 0, angle), out Vector3 direction, out float distance);

        Assert.Equal(overlaps, found);
        // Unit boxes overlap by 1 - x when aligned: 0.2 at x = 0.8. Turned 45 degrees, the second
        // box reaches half its diagonal, 0.7071, so at x = 1.2 the depth is 0.5 + 0.7071 - 1.2 =
        // 0.0071. Without overlap the distance is 0.
        Assert.Equal(depth, distance, 3);
        if (overlaps)
        {
            Assert.True(direction.X < -0.99f, $"A, on the left, leaves to the left: {direction}");
        }
    }

    [Fact]
    public void A_sphere_inside_a_box_penetrates_and_one_beside_it_does_not_wherever_the_colliders_really_are()
    {
        GameObject ball = new("Ball");
        SphereCollider sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        BoxCollider box = StaticBox(new Vector3(3, 3, 3), new Vector3(2, 2, 2), "Box").GetComponent<BoxCollider>()!;

        Assert.True(PhysicsScene.ComputePenetration(sphere, new Vector3(0, 1.2f, 0), Quaternion.Identity, box, Vector3.Zero, Quaternion.Identity, out Vector3 up, out float d));
        // The box's top is at 1 and the sphere's lowest point at 1.2 - 0.5 = 0.7, a depth of 0.3.
        // At height 1.6 the lowest point is 1.1, which leaves a gap.
        Assert.Equal(0.3f, d, 3);
        Assert.True(up.Y > 0.99f);
        Assert.False(PhysicsScene.ComputePenetration(sphere, new Vector3(0, 1.6f, 0), Quaternion.Identity, box, Vector3.Zero, Quaternion.Identity, out _, out _));
    }
}
