/*
 * Checks joints by letting the simulation run and measuring the bodies, with tolerances that leave
 * room for small solver errors. Each test places bodies with the base class's builders, adds a
 * joint component to one of them, sets it up and steps. A joint given no ConnectedBody holds its
 * body to the world. Joint angles and motor speeds are in degrees, while Rigidbody.AngularVelocity
 * is in radians per second.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Tests.Physics;

public sealed class JointTests : PhysicsTestBase
{
    [Fact]
    public void A_ball_socket_keeps_its_anchor_and_its_cone_limit_while_swinging()
    {
        Rigidbody bob = DynamicBox(new Vector3(1, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
        BallSocketJoint joint = bob.GameObject.AddComponent<BallSocketJoint>();
        joint.Anchor = new Vector3(-1, 0, 0); // the world origin
        joint.Axis = Vector3.UnitX;
        joint.Swing1Limit = joint.Swing2Limit = 30f;

        float worstStretch = 0f, worstSwing = 0f;
        for (int i = 0; i < 120; i++)
        {
            Steps(1);
            // The anchor sits at the origin, so the position itself is the arm, which should stay
            // 1 long.
            Vector3 arm = bob.Transform.Position;
            worstStretch = MathF.Max(worstStretch, MathF.Abs(arm.Length() - 1f));
            worstSwing = MathF.Max(worstSwing, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(arm), Vector3.UnitX), -1f, 1f)) * 180f / MathF.PI);
        }

        Assert.True(worstStretch < 0.02f, $"the arm stretched by {worstStretch}");
        // Gravity alone would swing the arm down to 90 degrees. The lower bound shows that it did
        // reach the 30 degree limit, the upper one grants 3 degrees of give.
        Assert.InRange(worstSwing, 25f, 33f);
    }

    [Fact]
    public void A_hinge_motor_turns_the_body_at_its_target_speed_and_limits_stop_a_free_hinge()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody wheel = DynamicBox(Vector3.Zero, new Vector3(1f, 0.2f, 0.2f));
        wheel.AngularDrag = 0f;
        HingeJoint hinge = wheel.GameObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(80f, 100f, freeSpin: false);

        Steps(60);
        Assert.Equal(80f, hinge.Velocity, 0);
        // 80 degrees/s is about 1.396 rad/s; with zero decimals the comparison is to the whole
        // degree.
        Assert.Equal(80f, wheel.AngularVelocity.Z * 180f / MathF.PI, 0);

        hinge.Motor = new JointMotor(0f, 100f, freeSpin: false);
        Steps(30);
        Assert.Equal(0f, hinge.Velocity, 0);

        Rigidbody door = DynamicBox(new Vector3(5, 0, 0), new Vector3(1f, 0.2f, 0.2f));
        HingeJoint doorHinge = door.GameObject.AddComponent<HingeJoint>();
        doorHinge.Axis = Vector3.UnitZ;
        doorHinge.UseLimits = true;
        doorHinge.Limits = new JointLimits(-30f, 45f);
        // 10 rad/s is about 573 degrees/s, so the door meets its 45 degree limit within some five
        // steps.
        door.AngularVelocity = new Vector3(0, 0, 10);
        Steps(60);
        Assert.InRange(doorHinge.Angle, 40f, 48f);
    }

    [Fact]
    public void A_free_spinning_motor_does_not_brake_a_faster_hinge()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody spool = DynamicBox(Vector3.Zero, new Vector3(1f, 0.2f, 0.2f));
        spool.AngularDrag = 0f;
        HingeJoint hinge = spool.GameObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(10f, 100f, freeSpin: true);
        Steps(1);
        // 200 degrees/s is twenty times the motor's target, which a motor without freeSpin would
        // brake towards.
        spool.AngularVelocity = new Vector3(0, 0, 200f * MathF.PI / 180f);

        Steps(30);

        Assert.True(hinge.Velocity > 150f, $"spinning at {hinge.Velocity}");
    }

    [Fact]
    public void A_fixed_joint_carries_a_body_along_and_connected_bodies_do_not_collide()
    {
        Rigidbody parent = DynamicBox(new Vector3(0, 5, 0), Vector3.One, name: "Parent");
        parent.UseGravity = false;
        Rigidbody child = DynamicBox(new Vector3(0.8f, 5, 0), Vector3.One, name: "Child"); // overlapping
        child.UseGravity = false;
        FixedJoint joint = child.GameObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = parent;
        HookProbe probe = child.GameObject.AddComponent<HookProbe>();
        Steps(1);
        parent.Velocity = new Vector3(1, 0, 0);
        parent.AngularVelocity = new Vector3(0, 0, 1);

        Steps(60);

        // In the parent's own space the pair's shared travel and turning drop out, leaving just
        // the drift from the starting offset.
        Vector3 offset = parent.Transform.InverseTransformPoint(child.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(0.8f, 0, 0), offset) < 0.05f, $"offset {offset}");
        Assert.True(parent.Transform.Position.X > 0.3f, "the pair moved off together");
        // The unit boxes start 0.2 into each other, so the absence of a hit comes from the joint,
        // not from distance.
        Assert.Equal(0, probe.CollisionEnters);
        Assert.True(joint.IsBuilt);
    }

    [Fact]
    public void A_spring_holds_a_weight_where_its_pull_balances_gravity()
    {
        Rigidbody weight = DynamicSphere(new Vector3(0, -1, 0), 0.2f, mass: 1f);
        SpringJoint spring = weight.GameObject.AddComponent<SpringJoint>();
        spring.ConnectedAnchor = Vector3.Zero;
        spring.Spring = 50f;
        spring.Damper = 5f;

        // Five seconds let the damped bounce die out; the stretch is then 1 * 9.81 / 50 = 0.196,
        // for a height near -1.196.
        Steps(300);

        // Rest length 1, stretch m g / k.
        Assert.Equal(-1f - 9.81f / 50f, weight.Transform.Position.Y, 2);
    }
}
