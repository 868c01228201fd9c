/*
 * Simulates a winch, in which a motor-driven drum hauls a hanging box on a cable, and checks rope
 * speed, load speed, link stretch and pull. Each test builds its rig with Winch, lets it settle
 * for a second of steps, then calls Reel one or more times. Reel sets the motor and leaves it
 * running, so a later call or plain stepping continues from the drum's current motion. The motor
 * torque is shared through m_torque, which both helpers read.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;
using Xunit.Abstractions;

namespace Dreamdig.Engine.Tests.Physics;

/// <summary>A drum on a motor hinge reeling a box in and paying it out: the rope moves at the drum's surface speed.</summary>
public sealed class CableReelTests : PhysicsTestBase
{
    private readonly ITestOutputHelper m_output;

    public CableReelTests(ITestOutputHelper output) => m_output = output;

    private const float DRUM_SPEED = 200f;
    private const float RADIUS = 0.5f;
    /// <summary>
    /// Converts degrees per second to radians and multiplies by the radius: 200 * pi / 180 * 0.5 is
    /// about 1.745 units per second, the speed the assertions scale their ranges from.
    /// </summary>
    private static float SurfaceSpeed => DRUM_SPEED * MathF.PI / 180f * RADIUS;

    /// <summary>
    /// Torque limit given to the motor by Winch and Reel, so a test that changes it must do so
    /// before building the winch. At 4000 it far exceeds the roughly 196 that a 40 kg load needs at
    /// a 0.5 radius.
    /// </summary>
    private float m_torque = 4000f;

    /// <summary>
    /// Builds the drum at height 10 with the load hanging below it. The drum is the cable's first
    /// link and the load its last, so joint 0 is the one at the drum.
    /// </summary>
    private (Cable Cable, HingeJoint Drum, Rigidbody Load) Winch(float mass)
    {
        Rigidbody drumBody = DynamicSphere(new Vector3(0, 10, 0), RADIUS, mass: 2f, name: "Drum");
        HingeJoint drum = drumBody.GameObject.AddComponent<HingeJoint>();
        drum.Axis = Vector3.UnitZ;
        drum.UseMotor = true;
        // A target speed of zero with torque behind it acts as a brake, so the load hangs still
        // until Reel sets a speed.
        drum.Motor = new JointMotor(0f, m_torque);
        Rigidbody load = DynamicBox(new Vector3(0, 5, 0), new Vector3(0.5f, 0.5f, 0.5f), mass);
        var go = new GameObject("Cable");
        Cable cable = go.AddComponent<Cable>();
        cable.Links.Add(CableLink.Rolling(drumBody, orientation: true, radius: RADIUS));
        // The rope is tied to the middle of the box's top face, 0.25 above its centre; the height
        // checks below subtract the same 0.25.
        cable.Links.Add(CableLink.Attachment(load, new Vector3(0, 0.25f, 0), Vector3.Zero));
        return (cable, drum, load);
    }

    /// <summary>Runs the drum at <paramref name="degreesPerSecond"/> for <paramref name="frames"/>; the rope's and the load's speeds after the first quarter second, and the worst stretch.</summary>
    private (float Rope, float Load, float Stretch) Reel(Cable cable, HingeJoint drum, Rigidbody load, float degreesPerSecond, int frames)
    {
        drum.Motor = new JointMotor(degreesPerSecond, m_torque);
        float worst = 0f;
        float ropeFrom = 0f, loadFrom = 0f;
        // Leaves the first 15 frames out of the speeds, so that the drum's acceleration does not
        // lower the average. Callers must pass more than 15 frames, or the divisor below is not
        // positive.
        const int RAMP = 15;
        for (int i = 0; i < frames; i++)
        {
            Steps(1);
            Assert.True(cable.IsFinite, $"the cable went non-finite at frame {i}");
            worst = MathF.Max(worst, cable.MaxLinkStretch);
            if (i == RAMP - 1)
            {
                ropeFrom = cable.RestLength;
                loadFrom = load.Position.Y;
            }
            if (i % 10 == 0)
            {
                m_output.WriteLine($"frame {i}: rest {cable.RestLength:F3} load y {load.Position.Y:F3} stretch {cable.MaxLinkStretch:P1}");
            }
        }
        float seconds = (frames - RAMP) * DT;
        // Both speeds are positive while reeling in: the rest length shrinks and the load rises.
        // With 90 frames they average over the last 75, or 1.25 seconds.
        return ((ropeFrom - cable.RestLength) / seconds, (load.Position.Y - loadFrom) / seconds, worst);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(15f)]
    [InlineData(40f)]
    public void Holding_the_drum_on_reels_the_load_in_and_out_at_the_drums_surface_speed(float mass)
    {
        (Cable cable, HingeJoint drum, Rigidbody load) = Winch(mass);
        Steps(60);

        (float ropeIn, float loadUp, float stretchIn) = Reel(cable, drum, load, DRUM_SPEED, 90);
        m_output.WriteLine($"{mass} kg in: rope {ropeIn:F3} u/s, load {loadUp:F3} u/s, stretch {stretchIn:P1}, drum {SurfaceSpeed:F3}");
        (float ropeHeld, float loadHeld, float stretchHeld) = Reel(cable, drum, load, 0f, 30);
        (float ropeOut, float loadDown, float stretchOut) = Reel(cable, drum, load, -DRUM_SPEED, 90);
        m_output.WriteLine($"{mass} kg held: rope {ropeHeld:F3} u/s, load {loadHeld:F3} u/s; out: rope {-ropeOut:F3} u/s, load {-loadDown:F3} u/s, stretch {stretchOut:P1}");

        // About 1.40 to 1.92 units per second. The load gets a slightly wider range than the rope
        // because stretch and bounce add to its motion.
        Assert.InRange(ropeIn, 0.8f * SurfaceSpeed, 1.1f * SurfaceSpeed);
        Assert.InRange(loadUp, 0.8f * SurfaceSpeed, 1.2f * SurfaceSpeed);
        Assert.InRange(-ropeOut, 0.8f * SurfaceSpeed, 1.1f * SurfaceSpeed);
        Assert.InRange(-loadDown, 0.8f * SurfaceSpeed, 1.2f * SurfaceSpeed);
        // Stopped, the drum holds the load where it is.
        Assert.InRange(ropeHeld, -0.05f, 0.05f);
        Assert.InRange(loadHeld, -0.1f, 0.1f);
        float worst = MathF.Max(stretchIn, MathF.Max(stretchHeld, stretchOut));
        Assert.True(worst < 0.1f, $"a link stretched {worst:P1} past its rest length");
    }

    /// <summary>
    /// Paying out for two seconds would add about 3.5 units to roughly 4.7 of rope, so the limit of
    /// 6 is reached well before the run ends.
    /// </summary>
    [Fact]
    public void A_drum_stops_paying_out_when_its_rope_runs_out_and_still_reels_in()
    {
        (Cable cable, HingeJoint drum, Rigidbody load) = Winch(15f);
        cable.MaxLength = 6f;
        Steps(60);

        (_, _, float stretch) = Reel(cable, drum, load, -DRUM_SPEED, 120);
        float loadThen = load.Position.Y;
        // The motor is still set to pay out during these steps, so an unchanged height shows that
        // the limit holds against a turning drum.
        Steps(30);

        Assert.Equal(6f, cable.RestLength, 0.02f);
        Assert.InRange(load.Position.Y, loadThen - 0.1f, loadThen + 0.1f);
        // The lowest height allows 5 percent of stretch, 10 - 6.3 - 0.25 = 3.45, and the highest
        // is 0.1 above the unstretched 3.75.
        Assert.InRange(load.Position.Y, 10f - 6f * 1.05f - 0.25f, 10f - 6f - 0.25f + 0.1f);
        Assert.True(stretch < 0.1f, $"a link stretched {stretch:P1} past its rest length");
        (float ropeIn, _, _) = Reel(cable, drum, load, DRUM_SPEED, 60);
        Assert.InRange(ropeIn, 0.8f * SurfaceSpeed, 1.1f * SurfaceSpeed);
    }

    /// <summary>The rope passes through what it meets, so what it holds can be caught under a ledge while it reels in.</summary>
    [Theory]
    [InlineData(300f)]
    [InlineData(4000f)]
    public void Reeling_a_load_caught_under_a_ledge_slips_at_the_drums_pull_and_tears_nothing(float torque)
    {
        m_torque = torque;
        (Cable cable, HingeJoint drum, Rigidbody load) = Winch(15f);
        StaticBox(new Vector3(0f, 6f, 0f), new Vector3(3f, 0.3f, 1f), "Ledge");
        Steps(60);

        (_, _, float stretch) = Reel(cable, drum, load, DRUM_SPEED, 180);
        float heldAt = cable.RestLength;
        (float slip, _, float stretchHeld) = Reel(cable, drum, load, DRUM_SPEED, 60);

        // The ledge's underside is at 5.85 and the box reaches 0.25 above its centre, so the
        // centre may rise to 5.6, with 0.05 of tolerance.
        Assert.True(load.Position.Y < 6f - 0.15f - 0.25f + 0.05f, $"the load came up through the ledge to {load.Position.Y}");
        Assert.InRange(slip, -0.05f, 0.05f);
        // With the box's top against the ledge, about 4.1 units of rope remain between it and the
        // drum.
        Assert.InRange(heldAt, 3f, 4.2f);
        Assert.True(MathF.Max(stretch, stretchHeld) < 0.1f, $"a link stretched {MathF.Max(stretch, stretchHeld):P1} past its rest length");
        // The pull at the drum is what its motor gives at the rim, torque / radius, not more.
        m_output.WriteLine($"torque {torque}: rope {heldAt:F3}, load {load.Position.Y:F3}, pull {cable.GetJointImpulse(0) / DT:F0} N, stretch {MathF.Max(stretch, stretchHeld):P1}");
        // An impulse divided by the step time is a force. It must at least carry the weight, about
        // 147 N, and may exceed torque / radius by 10 percent: 660 N for a torque of 300, 8800 N
        // for 4000.
        Assert.InRange(cable.GetJointImpulse(0) / DT, 15f * 9.81f, torque / RADIUS * 1.1f);
    }
}
