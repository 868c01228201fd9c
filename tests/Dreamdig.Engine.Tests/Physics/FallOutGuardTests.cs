/*
 * Lets bodies fall past the edge of a small floor and checks that they are taken out of the
 * simulation once, at a bounded depth below the static geometry. A body taken out is put to sleep
 * with no velocity and ignores wake-ups and forces, until it is moved back into the world. The
 * tests read Physics.FallOuts, Physics.BlowUpResets and the debug log after long runs, because a
 * fall takes many seconds to play out.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Tests.Physics;

public sealed class FallOutGuardTests : PhysicsTestBase
{
    /// <summary>Long enough to fall to the blow-up guard's speed limit (about 20 s) and past it.</summary>
    private const int FALL_FRAMES = 25 * 60;

    /// <summary>
    /// The floor ends at x = 2, so a ball of radius 0.5 at x = 3 falls past it without touching.
    /// </summary>
    private static readonly Vector3 BESIDE_THE_FLOOR = new(3f, 1f, 0f);

    [Theory]
    [InlineData("a ball", 1)]
    [InlineData("two boxes joined like limbs", 2)]
    public void A_body_that_falls_off_the_floors_edge_is_taken_out_of_the_simulation_once_before_the_speed_limit(string what, int bodies)
    {
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), "Floor");
        Rigidbody[] falling = what == "a ball"
            ? [DynamicSphere(BESIDE_THE_FLOOR, 0.5f)]
            : JoinedPair(BESIDE_THE_FLOOR);

        Steps(FALL_FRAMES);

        Assert.Equal(0, Physics.BlowUpResets);
        // One fall-out is counted for the joined pair as well as for the ball, so the count is per
        // group of connected bodies. The log line mentions joined bodies just for the pair.
        Assert.Equal(1, Physics.FallOuts);
        string line = Assert.Single(DebugLog.Recent, l => l.Contains("left the world"));
        Assert.Contains("taken out of the simulation", line);
        Assert.Equal(bodies > 1, line.Contains("joined to it"));
        foreach (Rigidbody body in falling)
        {
            Assert.True(body.IsSleeping, $"{what}: '{body.GameObject.Name}' is still simulated at {body.Position}");
            // The floor's underside is at -1. Bodies must pass it by more than the margin and be
            // stopped before twice the margin.
            Assert.True(body.Position.Y < -1f - FallOutGuard.MARGIN, $"{what}: taken out at {body.Position}, inside the world");
            Assert.True(body.Position.Y > -1f - 2f * FallOutGuard.MARGIN, $"{what}: fell to {body.Position} before being taken out");
            Assert.Equal(Vector3.Zero, body.Velocity);
        }
    }

    [Fact]
    public void A_body_taken_out_stays_out_when_something_wakes_or_pushes_it()
    {
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), "Floor");
        Rigidbody ball = DynamicSphere(BESIDE_THE_FLOOR, 0.5f);
        // Eight seconds of free fall cover over 300 units, enough for the ball to be taken out
        // already.
        Steps(8 * 60);
        Assert.True(ball.IsSleeping);
        Vector3 where = ball.Position;

        ball.WakeUp();
        ball.AddForce(new Vector3(0, 500, 0));
        // The single step separates two pushes, so the ball is pushed both right after the wake-up
        // and again once a step has run.
        Steps(1);
        ball.AddForce(new Vector3(0, 500, 0));
        Steps(60);

        Assert.Equal(where, ball.Position);
        Assert.True(ball.IsSleeping);
        Assert.Equal(1, Physics.FallOuts);
    }

    [Fact]
    public void A_body_taken_out_and_moved_back_into_the_world_falls_and_lands_again()
    {
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), "Floor");
        Rigidbody ball = DynamicSphere(BESIDE_THE_FLOOR, 0.5f);
        Steps(8 * 60);
        Assert.True(ball.IsSleeping);

        // Setting the position is what brings the body back. From height 3 it lands in under a
        // second and rests at its radius, 0.5.
        ball.Transform.Position = new Vector3(0, 3, 0);
        Steps(120);

        Assert.True(MathF.Abs(ball.Position.Y - 0.5f) < 0.05f, $"left at {ball.Position}, not on the floor");
        // A second long run shows that the returned ball stays on the floor and is not counted out
        // again.
        Steps(FALL_FRAMES);
        Assert.Equal(1, Physics.FallOuts);
        Assert.Equal(0, Physics.BlowUpResets);
    }

    [Fact]
    public void Nothing_is_out_of_a_world_without_static_geometry_nor_above_it_and_geometry_added_later_counts()
    {
        Rigidbody falling = DynamicSphere(new Vector3(0, 0, 0), 0.5f);
        // Without static geometry there are no bounds to leave, so the ball keeps falling: ten
        // seconds take it about 490 units down.
        Steps(10 * 60);
        Assert.False(falling.IsSleeping);
        Assert.True(falling.Position.Y < -400f);

        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), "Floor");
        Rigidbody thrown = DynamicSphere(new Vector3(0, 1, 0), 0.5f, name: "Thrown");
        // Thrown at 60 units per second, the ball climbs over 180 units and is back after about 12
        // seconds, within the 14 simulated. Height above the floor must not count as leaving the
        // world.
        thrown.Velocity = new Vector3(0, 60, 0);
        Steps(14 * 60);

        // The ball falling in the empty world is far below the new floor: that one, and only that one, is out now.
        Assert.Equal(1, Physics.FallOuts);
        Assert.True(falling.IsSleeping);
        // Sleeping on the floor after landing is allowed; sleeping high up would mean that it was
        // taken out in flight.
        Assert.False(thrown.IsSleeping && thrown.Position.Y > 10f);
        Assert.True(MathF.Abs(thrown.Position.Y - 0.5f) < 0.05f && MathF.Abs(thrown.Position.X) < 2f, $"came down at {thrown.Position}, not on the floor");
    }

    private static Rigidbody[] JoinedPair(Vector3 at)
    {
        Rigidbody upper = DynamicBox(at, new Vector3(0.4f, 0.8f, 0.4f), name: "Upper");
        Rigidbody lower = DynamicBox(at + new Vector3(0, -0.9f, 0), new Vector3(0.4f, 0.8f, 0.4f), name: "Lower");
        BallSocketJoint joint = lower.GameObject.AddComponent<BallSocketJoint>();
        joint.ConnectedBody = upper;
        // Places the joint at 0.45 above the lower box's centre, halfway between the two centres,
        // which are 0.9 apart. The boxes are 0.8 high, so this lies in the middle of the 0.1 gap
        // between them.
        joint.Anchor = new Vector3(0, 0.45f, 0);
        return [upper, lower];
    }
}
