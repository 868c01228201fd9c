/*
 * Checks cables strung between hooks, loads, drums and pulleys for length, joint forces, link
 * stretch and their handling of missing bodies. Tests create the bodies first, join them in order
 * with CableThrough, and then step the scene while RunWatchingStretch records the worst stretch or
 * MeanForce averages a joint's pull. Both helpers advance the simulation, so each call starts
 * where the last one stopped and the order of measurements matters.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Tests.Physics;

public sealed class CableTests : PhysicsTestBase
{
    private const float G = 9.81f;

    /// <summary>
    /// A kinematic body is not moved by forces, so the cable's pull cannot drag this anchor away.
    /// </summary>
    private static Rigidbody Hook(Vector3 position)
    {
        var go = new GameObject("Hook");
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        return rb;
    }

    /// <summary>A drum turning about z on a motor-driven hinge to the world.</summary>
    private static HingeJoint Drum(Vector3 position, out Rigidbody body)
    {
        body = DynamicSphere(position, 0.5f, mass: 1f, name: "Drum");
        HingeJoint hinge = body.GameObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        hinge.UseMotor = true;
        // The motor starts as a brake, with a target speed of zero and up to 500 of torque. The
        // returned hinge lets a test set another speed later.
        hinge.Motor = new JointMotor(0f, 500f);
        return hinge;
    }

    /// <summary>
    /// The order of the links is the path of the cable: joint 0 lies at the first link, and span n
    /// runs from link n to link n + 1.
    /// </summary>
    private static Cable CableThrough(params CableLink[] links)
    {
        var go = new GameObject("Cable");
        Cable cable = go.AddComponent<Cable>();
        cable.Links.AddRange(links);
        return cable;
    }

    /// <summary>
    /// Stretch is read after each step, so a brief spike counts even if the cable has recovered by
    /// the end. The result is a fraction of rest length, so 0.1 means 10 percent. The finite check
    /// names the frame at which the simulation broke down.
    /// </summary>
    private float RunWatchingStretch(Cable cable, int frames)
    {
        float worst = 0f;
        for (int i = 0; i < frames; i++)
        {
            Steps(1);
            Assert.True(cable.IsFinite, $"the cable went non-finite at frame {i}");
            worst = MathF.Max(worst, cable.MaxLinkStretch);
        }
        return worst;
    }

    /// <summary>
    /// Turns each step's impulse into a force by dividing by the step time, then averages over the
    /// frames so that small oscillations even out. The frame count must be above zero.
    /// </summary>
    private float MeanForce(Cable cable, int joint, int frames)
    {
        float sum = 0f;
        for (int i = 0; i < frames; i++)
        {
            Steps(1);
            sum += cable.GetJointImpulse(joint) / DT;
        }
        return sum / frames;
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(15f)]
    public void A_hanging_load_barely_stretches_the_cable_and_every_joint_reads_the_weight_below_it(float mass)
    {
        Rigidbody hook = Hook(new Vector3(0, 10, 0));
        Rigidbody load = DynamicBox(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), mass);
        Cable cable = CableThrough(CableLink.Attachment(hook, Vector3.Zero, Vector3.Zero),
            CableLink.Attachment(load, new Vector3(0, 0.25f, 0), Vector3.Zero));

        float worst = RunWatchingStretch(cable, 240);

        // From the hook at 10 to the top of the box at 0.25 is 9.75 units.
        Assert.Equal(9.75f, cable.RestLength, 3);
        // Twenty links need 21 joints, one between each neighbouring pair and one at either end;
        // the cable's weight below uses the same twenty.
        Assert.Equal(21, cable.JointCount);
        Assert.True(worst < 0.1f, $"a link stretched {worst:P1} past its rest length");
        float cableWeight = 20 * cable.LinkMass * G;
        // The last joint carries the load alone, while joint 0 also carries all twenty links. For
        // 2 kg the last joint should read 19.62 N, within 5 percent.
        Assert.Equal(mass * G, MeanForce(cable, cable.JointCount - 1, 60), mass * G * 0.05f);
        Assert.Equal(mass * G + cableWeight, MeanForce(cable, 0, 60), (mass * G + cableWeight) * 0.05f);
        // The box starts at height 0, so its final height shows the sag directly: at most 0.2
        // downwards.
        Assert.InRange(load.Position.Y, -0.2f, 0.05f);
    }

    [Fact]
    public void A_swinging_load_keeps_its_cable_whole()
    {
        Rigidbody hook = Hook(new Vector3(0, 10, 0));
        Rigidbody load = DynamicBox(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), mass: 2f);
        Cable cable = CableThrough(CableLink.Attachment(hook, Vector3.Zero, Vector3.Zero),
            CableLink.Attachment(load, new Vector3(0, 0.25f, 0), Vector3.Zero));
        Steps(30);
        // A sideways 8 units per second lifts the load by about 3.3 units (v * v / 2g), less than
        // the rope's length, so it swings as a pendulum and adds centripetal pull to the weight.
        load.Velocity = new Vector3(8f, 0f, 0f);

        float worst = RunWatchingStretch(cable, 300);

        Assert.True(worst < 0.1f, $"a link stretched {worst:P1} past its rest length");
        // The farthest allowed centre is 10.49 units away: 9.75 of rope with 5 percent of stretch,
        // plus 0.25 from the tie point to the box's centre.
        Assert.True(Vector3.Distance(hook.Position, load.Position) < 9.75f * 1.05f + 0.25f);
    }

    [Fact]
    public void A_motor_driven_drum_pays_the_cable_out_and_reels_it_in_fast_without_tearing_it()
    {
        HingeJoint drum = Drum(new Vector3(0, 10, 0), out Rigidbody drumBody);
        Rigidbody load = DynamicBox(new Vector3(0, 6, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 2f);
        Cable cable = CableThrough(CableLink.Rolling(drumBody, orientation: true, radius: 0.5f),
            CableLink.Attachment(load, new Vector3(0, 0.25f, 0), Vector3.Zero));
        // A second of settling comes before the baselines, so the starting sag is not counted as
        // rope paid out.
        Steps(60);
        float before = cable.RestLength;
        float loadBefore = load.Position.Y;

        // With this orientation a negative speed pays out and a positive one reels in. At 80
        // degrees per second for two seconds the rope should grow by about 1.4 units.
        drum.Motor = new JointMotor(-80f, 500f);
        float worst = RunWatchingStretch(cable, 120);

        // Two seconds at 80 degrees a second on a drum of radius 0.5.
        float paid = 2f * 80f * MathF.PI / 180f * 0.5f;
        Assert.Equal(before + paid, cable.RestLength, 0.15f);
        Assert.Equal(loadBefore - paid, load.Position.Y, 0.25f);

        float lowest = load.Position.Y;
        drum.Motor = new JointMotor(80f, 500f);
        worst = MathF.Max(worst, RunWatchingStretch(cable, 120));
        // Taking cable in, the drum slips a little while the load picks up speed.
        Assert.Equal(before, cable.RestLength, 0.35f);
        // Half of the paid-out length, about 0.7 units, is enough here, since the load lags behind
        // the drum.
        Assert.True(load.Position.Y > lowest + paid * 0.5f, $"reeled in, the load rose from {lowest} to {load.Position.Y}");

        // Ten times as fast: the cable comes in as fast as the load can follow, and stays whole.
        float beforeFast = load.Position.Y;
        // The rim now moves at about 7 units per second, so a second of reeling asks for more rope
        // than the roughly 3.7 units hanging. The checks therefore require an intact cable, some
        // rise and a length above zero, not an exact length.
        drum.Motor = new JointMotor(800f, 500f);
        worst = MathF.Max(worst, RunWatchingStretch(cable, 60));
        drum.Motor = new JointMotor(0f, 500f);
        worst = MathF.Max(worst, RunWatchingStretch(cable, 60));

        Assert.True(worst < 0.1f, $"a link stretched {worst:P1} past its rest length");
        Assert.True(load.Position.Y > beforeFast + 0.3f, $"reeled in fast, the load hangs at {load.Position.Y}");
        Assert.True(cable.RestLength > 0f);
    }

    /// <summary>
    /// Unlike Drum, this hinge has no motor, so just the difference in weight, 3 kg against 1 kg,
    /// turns the pulley. The rope has to roll over it from one side to the other without changing
    /// its total length.
    /// </summary>
    [Fact]
    public void Over_a_free_pulley_the_heavier_side_goes_down_and_the_rope_follows_it()
    {
        Rigidbody pulleyBody = DynamicSphere(new Vector3(0, 10, 0), 0.5f, mass: 0.5f, name: "Pulley");
        HingeJoint axle = pulleyBody.GameObject.AddComponent<HingeJoint>();
        axle.Axis = Vector3.UnitZ;
        Rigidbody light = DynamicBox(new Vector3(-0.5f, 5, 0), new Vector3(0.4f, 0.4f, 0.4f), mass: 1f, name: "Light");
        Rigidbody heavy = DynamicBox(new Vector3(0.5f, 5, 0), new Vector3(0.4f, 0.4f, 0.4f), mass: 3f, name: "Heavy");
        Cable cable = CableThrough(CableLink.Attachment(light, Vector3.Zero, Vector3.Zero),
            CableLink.Rolling(pulleyBody, orientation: false, radius: 0.5f),
            CableLink.Attachment(heavy, Vector3.Zero, Vector3.Zero));
        Steps(2);
        // The total is read after two steps, once the cable is being simulated, and serves as the
        // baseline for the conservation check at the end.
        float total = cable.RestLength;

        float worst = RunWatchingStretch(cable, 120);

        Assert.True(heavy.Position.Y < 4.2f, $"the heavy side is at {heavy.Position.Y}");
        Assert.True(light.Position.Y > 5.8f, $"the light side is at {light.Position.Y}");
        Assert.True(worst < 0.1f, $"a link stretched {worst:P1} past its rest length");
        // Span 0 runs from the light box to the pulley and span 1 from the pulley to the heavy
        // box. They start about equal, so a longer span 1 shows that rope has crossed over.
        Assert.True(cable.SpanLength(1) > cable.SpanLength(0));
        Assert.Equal(total, cable.RestLength, 2);
    }

    [Fact]
    public void A_cable_that_cannot_be_built_says_so_once_and_one_whose_body_goes_comes_apart_quietly()
    {
        Rigidbody hook = Hook(new Vector3(0, 10, 0));
        Cable lonely = CableThrough(CableLink.Attachment(hook, Vector3.Zero, Vector3.Zero));
        Cable bodiless = CableThrough(CableLink.Attachment(hook, Vector3.Zero, Vector3.Zero), new CableLink());
        // Five steps give a repeated message the chance to appear, so the single matches below
        // prove that each problem is logged once. The index in "link 1" counts from zero and names
        // the empty second link.
        Steps(5);
        Assert.False(lonely.IsBuilt);
        Assert.False(bodiless.IsBuilt);
        Assert.Single(DebugLog.Recent, l => l.Contains("two or more links"));
        Assert.Single(DebugLog.Recent, l => l.Contains("link 1 has no body"));

        Rigidbody load = DynamicBox(new Vector3(0, 8, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 2f);
        Cable cable = CableThrough(CableLink.Attachment(hook, Vector3.Zero, Vector3.Zero), CableLink.Attachment(load, Vector3.Zero, Vector3.Zero));
        Steps(5);
        Assert.True(cable.IsBuilt);
        // Destroying a linked body must take the built cable apart: afterwards it reports that it
        // is not built and has no joints left.
        GameObject.Destroy(load.GameObject);
        Steps(5);
        Assert.False(cable.IsBuilt);
        Assert.Equal(0, cable.JointCount);
    }
}
