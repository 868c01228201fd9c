/*
 * Checks how bodies move under gravity, drag, forces, constraints, kinematic moves and teleports
 * by comparing them with closed-form results. Each test builds its bodies, runs a number of steps
 * of length DT through Steps and reads back velocity or position; the expected values take 60
 * steps as one second. Many tests set the world's gravity to zero first, so that the effect under
 * test is the only thing changing the velocity. Forces come either straight from the test before a
 * step or from a FixedStepAction hook, which needs one frame to start before it runs.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Tests.Physics;

public sealed class RigidbodyMotionTests : PhysicsTestBase
{
    [Fact]
    public void A_free_body_falls_with_g_from_the_first_step()
    {
        Rigidbody ball = DynamicSphere(new Vector3(0, 100, 0), 0.5f);

        Steps(60);

        // Semi-implicit Euler over k substeps of h = dt / k: v = -g N h, y = y0 - g h^2 N (N + 1) / 2 after N substeps.
        Assert.Equal(-9.81f, ball.Velocity.Y, 3);
        // With n h = 1 s the drop is 9.81 / 2 * (1 + 1 / n), slightly more than the exact 4.905,
        // so the expected height depends on the substep count and has to be computed from it.
        int k = Physics.SubstepCount, n = 60 * k;
        float h = DT / k;
        float expectedY = 100f - 9.81f * h * h * n * (n + 1) / 2;
        Assert.Equal(expectedY, ball.Transform.Position.Y, 3);
        Assert.Equal(0f, ball.Velocity.X, 6);
    }

    [Fact]
    public void Gravity_can_be_changed_or_switched_off_per_body()
    {
        Physics.Gravity = new Vector3(0, 0, 5);
        Rigidbody a = DynamicSphere(new Vector3(0, 0, 0), 0.5f);
        Rigidbody b = DynamicSphere(new Vector3(5, 0, 0), 0.5f);
        b.UseGravity = false;

        Steps(30);

        // 30 steps are half a second, so 5 * 0.5 = 2.5.
        Assert.Equal(2.5f, a.Velocity.Z, 3);
        Assert.Equal(Vector3.Zero, b.Velocity);
    }

    [Fact]
    public void A_box_comes_to_rest_on_a_box_and_falls_asleep()
    {
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Floor");
        Rigidbody box = DynamicBox(new Vector3(0, 2f, 0), Vector3.One);

        // The fall of 1.5 takes about 0.55 s; the rest of the 4 s lets the box settle and fall
        // asleep.
        Steps(240);

        // The floor's top is at y = 0 and the box's half height is 0.5; the range leaves room for
        // slight sinking into the contact.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(box.Velocity.Length() < 0.01f, $"still moving at {box.Velocity}");
        Assert.True(box.IsSleeping);
        Assert.True(Quaternion.Dot(box.Transform.Rotation, Quaternion.Identity) > 0.999f, "the box tipped over");
    }

    [Fact]
    public void Drag_scales_velocity_by_one_over_one_plus_drag_times_step_each_step()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody rb = DynamicSphere(Vector3.Zero, 0.5f);
        rb.Drag = 2f;
        rb.AngularDrag = 3f;
        rb.Velocity = new Vector3(10, 0, 0);
        rb.AngularVelocity = new Vector3(0, 4, 0);

        Steps(30);

        // Each step divides the velocity by 1 + drag * DT. With DT = 1/60 that is 1.0333 for the
        // linear part, leaving about 3.74 of 10 after 30 steps, and 1.05 for the angular part,
        // leaving about 0.93 of 4.
        Assert.Equal(10f * MathF.Pow(1f / (1f + 2f * DT), 30), rb.Velocity.X, 3);
        Assert.Equal(4f * MathF.Pow(1f / (1f + 3f * DT), 30), rb.AngularVelocity.Y, 3);
    }

    [Theory]
    [InlineData(ForceMode.FORCE, 12f * DT / 2f)]          // F / m × step
    [InlineData(ForceMode.ACCELERATION, 12f * DT)]        // a × step
    [InlineData(ForceMode.IMPULSE, 12f / 2f)]             // J / m
    [InlineData(ForceMode.VELOCITY_CHANGE, 12f)]          // Δv
    public void Each_force_mode_added_in_a_physics_step_hook_changes_velocity_in_that_step(ForceMode mode, float expected)
    {
        // Mass 2 separates the modes that divide by mass from those that do not: with DT = 1/60
        // the four cases expect 0.1, 0.2, 6 and 12.
        Physics.Gravity = Vector3.Zero;
        Rigidbody rb = DynamicSphere(Vector3.Zero, 0.5f, mass: 2f);
        int calls = 0;
        rb.GameObject.AddComponent<FixedStepAction>().Action = () =>
        {
            // Adds the force in the first call only, so the later steps can show that it does not
            // linger.
            if (calls++ == 0)
            {
                rb.AddForce(new Vector3(12, 0, 0), mode);
            }
        };

        // Hooks start on the first frame, after its physics step; the first hook runs in frame 2.
        Steps(1);
        Assert.Equal(0, calls);
        Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        // Three more steps without a force must leave the velocity alone; a force that was not
        // cleared after its step would keep raising it.
        Steps(3);
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_force_applied_every_step_accelerates_like_f_over_m()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody rb = DynamicBox(Vector3.Zero, Vector3.One, mass: 4f);
        rb.GameObject.AddComponent<FixedStepAction>().Action = () => rb.AddForce(new Vector3(0, 8, 0));
        // Spends the frame in which the hook is not yet called, so that the next 60 steps all get
        // the force. Without it only 59 pushes would count and the speed would be about 1.97.
        Steps(1);

        Steps(60);

        // 8 / 4 = 2 per second squared, held for one second.
        Assert.Equal(2f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void Torque_and_off_centre_forces_spin_the_body()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody a = DynamicSphere(Vector3.Zero, 0.5f);
        Rigidbody b = DynamicSphere(new Vector3(5, 0, 0), 0.5f);
        // No angular drag, so the spin of 3 is compared undamped.
        a.AngularDrag = b.AngularDrag = 0f;

        a.AddTorque(new Vector3(0, 0, 3), ForceMode.VELOCITY_CHANGE);
        // The point is on the sphere's surface, 0.5 to the right of its centre. The lever (0.5, 0,
        // 0) crossed with the impulse (0, 1, 0) points along +z, so the body gains spin as well as
        // the full linear speed of 1.
        b.AddForceAtPosition(new Vector3(0, 1, 0), new Vector3(5.5f, 0, 0), ForceMode.IMPULSE);
        Steps(1);

        Assert.Equal(3f, a.AngularVelocity.Z, 4);
        Assert.Equal(1f, b.Velocity.Y, 4);
        Assert.True(b.AngularVelocity.Z > 0.5f, $"an impulse on the +x side pushing up turns the body counter-clockwise, got {b.AngularVelocity}");
    }

    /// <summary>
    /// The speed is 10 * (1 - distance / 5), cut off at zero: distance 1 gives 8 and 4 gives 2,
    /// while 5 and 7 give 0. The distance runs to the sphere's centre, not to its near surface,
    /// which would give 8.5 in the first case.
    /// </summary>
    [Theory]
    [InlineData(1f, 8f)]
    [InlineData(2.5f, 5f)]
    [InlineData(4f, 2f)]
    [InlineData(5f, 0f)]
    [InlineData(7f, 0f)]
    public void An_explosion_push_falls_off_linearly_to_zero_at_its_radius(float distance, float expectedSpeed)
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody rb = DynamicSphere(new Vector3(distance, 0, 0), 0.25f);

        rb.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.VELOCITY_CHANGE);
        Steps(1);

        Assert.Equal(expectedSpeed, rb.Velocity.Length(), 3);
        // A body that got no push has no direction to check.
        if (expectedSpeed > 0f)
        {
            Assert.True(rb.Velocity.X > 0f, "the push points away from the centre");
        }
    }

    [Fact]
    public void The_upward_modifier_lowers_the_explosion_centre_so_the_push_lifts()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody rb = DynamicSphere(new Vector3(3, 0, 0), 0.25f);

        rb.AddExplosionForce(10f, Vector3.Zero, 5f, 1f, ForceMode.VELOCITY_CHANGE);
        Steps(1);

        // The modifier of 1 puts the centre at (0, -1, 0) for the direction only. The strength
        // still uses the unshifted distance 3, 10 * (1 - 3 / 5) = 4, giving a velocity of about
        // (3.79, 1.26, 0).
        Vector3 expected = Vector3.Normalize(new Vector3(3, 1, 0)) * 4f;
        Assert.Equal(expected.X, rb.Velocity.X, 3);
        Assert.Equal(expected.Y, rb.Velocity.Y, 3);
    }

    [Fact]
    public void Freeze_constraints_added_at_run_time_hold_their_axes()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody rb = DynamicBox(new Vector3(1, 2, 0.5f), Vector3.One);
        rb.Velocity = new Vector3(1, 1, 1);
        // Lets the body drift first, so the constraint has to stop an X velocity that already
        // exists.
        Steps(10);
        Vector3 before = rb.Transform.Position;

        rb.Constraints = RigidbodyConstraints.FREEZE_POSITION_X | RigidbodyConstraints.FREEZE_ROTATION_Z;
        rb.AddForce(new Vector3(5, 5, 0), ForceMode.VELOCITY_CHANGE);
        rb.AddTorque(new Vector3(1, 2, 3), ForceMode.VELOCITY_CHANGE);
        Steps(30);

        Assert.Equal(before.X, rb.Transform.Position.X, 4);
        // Y is free: 1 + 5 = 6 for half a second is about 3, well over the 2 asked for.
        Assert.True(rb.Transform.Position.Y > before.Y + 2f);
        Assert.Equal(0f, rb.AngularVelocity.Z, 5);
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 1f, "unfrozen axes still turn");
    }

    [Fact]
    public void Freeze_all_holds_a_body_in_place_under_gravity_and_pushes()
    {
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Floor");
        Rigidbody held = DynamicBox(new Vector3(0, 3, 0), Vector3.One);
        held.Constraints = RigidbodyConstraints.FREEZE_ALL;
        Rigidbody falling = DynamicBox(new Vector3(0.2f, 5, 0), Vector3.One);

        Steps(120);

        // Compared exactly, without tolerance: neither gravity nor the landing box may shift the
        // body at all.
        Assert.Equal(new Vector3(0, 3, 0), held.Transform.Position);
        // The frozen box's top is at 3.5, so a box resting on it has its centre near 4.
        Assert.True(falling.Transform.Position.Y > 3.9f, "the falling box lands on the frozen one");
    }

    [Fact]
    public void Move_position_and_rotation_bring_a_kinematic_body_to_its_target_in_the_next_step()
    {
        Rigidbody rb = DynamicBox(Vector3.Zero, Vector3.One);
        rb.IsKinematic = true;
        var target = new Vector3(0.3f, 0.1f, -0.2f);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);

        rb.MovePosition(target);
        rb.MoveRotation(turn);
        Steps(1);

        Assert.True(Vector3.Distance(target, rb.Transform.Position) < 1e-5f, $"at {rb.Transform.Position}");
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, rb.Transform.Rotation)) > 0.99999f);
        Steps(5);
        Assert.True(Vector3.Distance(target, rb.Transform.Position) < 1e-5f, "a kinematic body stops after its move");
    }

    [Fact]
    public void A_kinematic_body_moved_into_a_box_pushes_it()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody pusher = DynamicBox(new Vector3(-2, 0, 0), Vector3.One);
        pusher.IsKinematic = true;
        Rigidbody box = DynamicBox(new Vector3(0, 0, 0), Vector3.One);
        // Moves the target on by 2 * DT every step, a steady speed of 2. The hook first runs after
        // the single step below, so 90 moves follow, 3 units in all.
        pusher.GameObject.AddComponent<FixedStepAction>().Action = () => pusher.MovePosition(pusher.Position + new Vector3(2f * DT, 0, 0));
        Steps(1);

        Steps(90);

        // The pusher ends at 1 with its face at 1.5, so an untouched box at 0 would fail by far.
        Assert.True(box.Transform.Position.X > 1.2f, $"box at {box.Transform.Position}");
        Assert.Equal(-2f + 3f, pusher.Transform.Position.X, 2);
    }

    [Fact]
    public void Writing_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody rb = DynamicSphere(Vector3.Zero, 0.5f);
        rb.Velocity = new Vector3(1, 0, 0);
        Steps(10);

        rb.Transform.Position = new Vector3(1000, 0, 0);
        Steps(1);

        // The step starts from the written position and still adds one step of the old velocity, 1
        // * DT.
        Assert.Equal(1000f + DT, rb.Transform.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_body_asleep_on_a_mesh_wakes_and_falls_when_the_mesh_collider_is_replaced_by_a_lower_one()
    {
        MeshCollider floor = SlabFixture.MeshFloor(-2, 2, 1);
        Rigidbody box = DynamicBox(new Vector3(0, 0.6f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f));
        Steps(180);
        // The box must be asleep here, or the test would not show that losing its support wakes
        // it.
        Assert.True(box.IsSleeping);

        GameObject ground = floor.GameObject;
        // Removed at once, so the next step runs with the lower floor alone.
        EngineObject.DestroyImmediate(floor);
        SlabFixture.MeshFloor(-2, 2, 1, y: -1f);
        Steps(60);

        // The new floor is at -1 and the half height is 0.25, so the box rests at about -0.75.
        Assert.InRange(box.Transform.Position.Y, -0.8f, -0.7f);
        Assert.False(ground.GetComponent<MeshCollider>() != null);
    }

    [Fact]
    public void Child_colliders_make_one_compound_body_with_its_centre_of_mass_between_them()
    {
        Physics.Gravity = Vector3.Zero;
        var go = new GameObject("Dumbbell");
        Rigidbody rb = go.AddComponent<Rigidbody>();
        // Two equal spheres at -1 and 3 put the centre of mass at 1, away from the object's own
        // origin at 0.
        foreach (float x in new[] { -1f, 3f })
        {
            var end = new GameObject("End");
            end.Transform.SetParent(go.Transform, false);
            end.Transform.LocalPosition = new Vector3(x, 0, 0);
            end.AddComponent<SphereCollider>().Radius = 0.5f;
        }

        Assert.Equal(1f, rb.WorldCenterOfMass.X, 3);
        rb.AddTorque(new Vector3(0, 0, 1), ForceMode.VELOCITY_CHANGE);
        Steps(30);

        // Spinning about the centre of mass: the centre stays, the ends swing round it.
        Assert.Equal(1f, rb.WorldCenterOfMass.X, 3);
        Assert.Equal(0f, rb.WorldCenterOfMass.Y, 3);
        // The second child sits 2 from the centre; half a second at 1 radian per second lifts it
        // by about 2 * sin(0.5) = 0.96.
        Assert.True(go.Transform.GetChild(1).Position.Y > 0.9f);
    }
}
