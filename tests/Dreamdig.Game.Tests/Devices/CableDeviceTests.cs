/*
 * Tries the cable tools under simulated physics, from a generated zig-zag of pulleys to a
 * motor-driven winch that lifts a load or a ragdoll. Generator and Winch put their objects
 * together while inactive and switch them on last, so the components start with their links and
 * settings in place. The tests then run frames, hold arrow keys and compare rest length, load
 * height, joint forces and link stretch with expected values. Measurements are taken after a
 * settling time, because a new cable first has to come to rest under its load.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Devices;

namespace Dreamdig.Game.Tests.Devices;

/// <summary>The cable tools on the real physics: the zig-zag generator, the arrow-key spool and the tension read-out.</summary>
public sealed class CableDeviceTests : DevicesTestBase
{
    /// <summary>
    /// Fails with the path in the message, so a missing prefab is not mistaken for a cable fault.
    /// </summary>
    private static GameObject Template(string path) => Resources.Load<GameObject>(path) ?? throw new InvalidOperationException($"no template {path}");

    private static RuntimeCableGenerator Generator(int numPulleys, bool withTemplates = true)
    {
        GameObject go = Inactive("Generator");
        go.AddComponent<Cable>();
        RuntimeCableGenerator generator = go.AddComponent<RuntimeCableGenerator>();
        generator.numPulleys = numPulleys;
        if (withTemplates)
        {
            generator.pulleyTemplate = Template("Prefabs/Devices/CablePulley");
            generator.attachmentTemplate = Template("Prefabs/Devices/CableEnd");
        }
        // Activation comes after the fields are set, since the generator builds from the templates
        // and count that it finds when it starts.
        go.SetActive(true);
        return generator;
    }

    /// <summary>A drum on a motor-driven hinge, a spool controller on it, and a cable from it down to <paramref name="load"/>.</summary>
    private SpoolController Winch(Vector3 at, Rigidbody load, Vector3 loadAnchor, out Cable cable)
    {
        GameObject drum = Inactive("Drum", at);
        Rigidbody body = drum.AddComponent<Rigidbody>();
        body.Mass = 1f;
        HingeJoint hinge = drum.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        hinge.UseMotor = true;
        // The motor starts with a target of 0 and a force of 2000, so the drum holds the load
        // until the spool controller changes the target.
        hinge.Motor = new JointMotor(0f, 2000f);
        SpoolController spool = drum.AddComponent<SpoolController>();
        cable = drum.AddComponent<Cable>();
        // The drum is the first link and the load the last. The tension test relies on this order
        // when it reads the first and last logged joints.
        cable.Links.Add(CableLink.Rolling(body, orientation: true, radius: 0.5f));
        cable.Links.Add(CableLink.Attachment(load, loadAnchor, Vector3.Zero));
        drum.AddComponent<LineRenderer>();
        drum.AddComponent<CableRenderer>();
        drum.SetActive(true);
        return spool;
    }

    /// <summary>
    /// The count includes the two ends: 25 gives 23 pulleys and 2 gives none. The last end hangs at
    /// (23.5, -10) in the first case and at (0.5, -7) in the second.
    /// </summary>
    [Theory]
    [InlineData(25, 23)]
    [InlineData(2, 0)]
    public void The_generator_builds_two_ends_and_the_pulleys_between_in_a_zig_zag(int numPulleys, int pulleys)
    {
        Cable cable = Generator(numPulleys).Cable!;

        Assert.Equal(numPulleys, cable.Links.Count);
        Assert.Equal(pulleys, cable.Links.Count(l => l.Type == CableLinkType.ROLLING));
        CableLink first = cable.Links[0], last = cable.Links[^1];
        Assert.Equal(CableLinkType.ATTACHMENT, first.Type);
        Assert.Equal(CableLinkType.ATTACHMENT, last.Type);
        Assert.Equal(Vector3.Zero, first.Body!.Transform.Position);
        Assert.Equal(2f, first.Body.Mass);
        Assert.Equal(new Vector3(0, 0.5f, 0), first.OutAnchor);
        Assert.Equal(new Vector3(0, 0.5f, 0), last.InAnchor);
        // Pulleys stand one unit apart and alternate in height and winding: the first is at (0.5,
        // 3) with orientation false, the second at (1.5, 0) with orientation true.
        for (int i = 1; i <= pulleys; i++)
        {
            Vector3 at = cable.Links[i].Body!.Transform.Position;
            Assert.Equal(new Vector3(i - 0.5f, i % 2 == 1 ? 3f : 0f, 0f), at);
            Assert.Equal(i % 2 == 0, cable.Links[i].Orientation);
        }
        // Where the next pulley would stand, 10 lower.
        Assert.Equal(new Vector3(pulleys + 0.5f, (pulleys % 2 == 1 ? 0f : 3f) - 10f, 0f), last.Body!.Transform.Position);

        RunSeconds(2f);
        Assert.True(cable.IsBuilt);
        Assert.True(cable.IsFinite);
        // Stretch is a fraction of a link's rest length, so the limit is 10 percent.
        Assert.True(cable.MaxLinkStretch < 0.1f, $"a link stretched {cable.MaxLinkStretch:P1}");
    }

    [Fact]
    public void A_generator_without_its_templates_says_so_once_and_builds_nothing()
    {
        RuntimeCableGenerator generator = Generator(25, withTemplates: false);
        RunSeconds(0.5f);

        Assert.Empty(generator.Cable!.Links);
        // Half a second of frames has passed, so a single matching line shows that the complaint
        // is not repeated each frame.
        Assert.Single(DebugLog.Recent, l => l.Contains("Generator") && l.Contains("template"));
    }

    [Theory]
    [InlineData(new[] { KeyCode.DownArrow }, -1)]
    [InlineData(new[] { KeyCode.UpArrow }, 1)]
    [InlineData(new[] { KeyCode.UpArrow, KeyCode.DownArrow }, -1)] // both held: down wins, the spool reels backwards
    [InlineData(new KeyCode[0], 0)]
    public void The_arrow_keys_turn_the_spool_and_both_held_reel_it_backwards(KeyCode[] held, int direction)
    {
        GameObject load = Place("Prefabs/Devices/CableEnd", new Vector3(0f, 5f, 0f));
        SpoolController spool = Winch(new Vector3(0f, 10f, 0f), load.GetComponent<Rigidbody>()!, new Vector3(0, 0.5f, 0), out Cable cable);
        // Lets the load settle first; otherwise its initial drop would count as movement caused by
        // the keys.
        RunSeconds(1f);
        float rest = cable.RestLength;
        float height = load.Transform.Position.Y;

        foreach (KeyCode key in held)
        {
            Input.Hold(key);
        }
        RunSeconds(2f);

        // The sign carries the direction: up gives 80, down gives -80 and no key gives 0, while
        // the motor's force stays as the winch set it.
        Assert.Equal(80f * direction, spool.Joint!.Motor.TargetVelocity);
        Assert.Equal(2000f, spool.Joint.Motor.Force);
        float paid = cable.RestLength - rest;
        float moved = load.Transform.Position.Y - height;
        if (direction == 0)
        {
            // With no key held the motor must brake the drum, so only small drift is allowed in
            // length and height.
            Assert.Equal(0f, paid, 0.05f);
            Assert.Equal(0f, moved, 0.1f);
        }
        else
        {
            // Down pays cable out and lowers the load; up takes it in and raises it.
            Assert.True(paid * -direction > 0.8f, $"the cable's length changed by {paid}");
            // Multiplying by the direction makes the expected movement positive either way: a load
            // that sinks by 1 with direction -1 gives 1.
            Assert.True(moved * direction > 0.6f, $"the load moved by {moved}");
        }
    }

    [Fact]
    public void The_tension_probe_reads_the_drawn_length_against_the_rest_length_and_logs_the_pull_of_every_joint()
    {
        GameObject load = Place("Prefabs/Devices/CableEnd", new Vector3(0f, 5f, 0f));
        Rigidbody body = load.GetComponent<Rigidbody>()!;
        body.Mass = 2f;
        Winch(new Vector3(0f, 10f, 0f), body, new Vector3(0, 0.5f, 0), out Cable cable);
        TensionProbe probe = cable.GameObject.AddComponent<TensionProbe>();
        RunSeconds(2f);
        // Drops the lines logged while settling, so that those counted below come from a single
        // frame.
        DebugLog.ClearRecent();

        Host.RunFrame();

        // Tension here is a ratio, not a force: 1 means that the drawn length equals the rest
        // length, and a little more means a slight stretch.
        Assert.InRange(probe.Tension, 0.98f, 1.05f);
        List<string> lines = DebugLog.Recent.Where(l => l.Contains(" N, Mass:")).ToList();
        Assert.Equal(cable.JointCount, lines.Count);
        // The joint at the load carries its 2 kg; the one at the drum the cable's weight too.
        Assert.Matches(@"^19\.\d+ N, Mass:(1\.9[5-9]\d*|2(\.0[0-4]\d*)?) Kg$", lines[^1]);
        // Takes the number before the first space and parses it with the invariant culture, so a
        // decimal comma in the local settings does no harm. A cable with n joints has n - 1 links
        // between drum and load, so the top joint carries the 2 kg load and the mass of those
        // links, times 9.81.
        float top = float.Parse(lines[0][..lines[0].IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((2f + cable.LinkMass * (cable.JointCount - 1)) * 9.81f, top, 1.5f);
        // The mass is the force divided by 9.81: 19.62 / 9.81 = 2.
        Assert.Equal("19.62 N, Mass:2 Kg", TensionProbe.Line(19.62f));
    }

    [Fact]
    public void A_spool_or_probe_with_nothing_to_work_on_logs_one_line_and_the_frames_go_on()
    {
        // The object has neither a hinge nor a cable, so both components lack what they act on
        // even while a key is held.
        GameObject go = Inactive("Bare");
        go.AddComponent<SpoolController>();
        go.AddComponent<TensionProbe>();
        go.SetActive(true);
        Input.Hold(KeyCode.DownArrow);

        RunSeconds(0.5f);

        Assert.Single(DebugLog.Recent, l => l.Contains("spool controller 'Bare'"));
        Assert.Single(DebugLog.Recent, l => l.Contains("tension probe 'Bare'"));
    }

    [Fact]
    [Trait("Category", "Soak")]
    public void A_ragdoll_reeled_up_and_down_for_a_minute_keeps_its_cable_whole_and_finite()
    {
        GameObject template = Template("Prefabs/Characters/Character");
        GameObject character = EngineObject.Instantiate(template, new Vector3(0f, 2f, 0.5f), CharacterManager.SPAWN_ROTATION);
        Pawn pawn = character.GetComponentInChildren<Pawn>()!;
        // Runs a frame before the puppet's muscles are read, so that the new character has started
        // up.
        Host.RunFrame();
        Rigidbody hips = pawn.Puppet!.Muscles[0].Rigidbody!;
        // The drum hangs 6 above the hips, and the zero anchor ties the cable to the hips' own
        // origin.
        Winch(hips.Position + new Vector3(0f, 6f, 0f), hips, Vector3.Zero, out Cable cable);
        Host.RunFrame();

        float worst = 0f;
        int frames = 0;
        float lowest = float.MaxValue, highest = float.MinValue;
        // Down for 3 s, up for 3 s, in turn, with a still second now and then: 60 simulated seconds.
        for (int cycle = 0; cycle < 10; cycle++)
        {
            KeyCode key = cycle % 2 == 0 ? KeyCode.DownArrow : KeyCode.UpArrow;
            Input.Hold(key);
            // Cycles 2, 5 and 8 hold the key for 300 frames and then rest for 120, the other seven
            // hold it for 360. Together that is 3 * 420 + 7 * 360 = 3780 frames, above the 3600
            // demanded below.
            for (int f = 0; f < (cycle % 3 == 2 ? 300 : 360); f++, frames++)
            {
                Host.RunFrame();
                // Checked on each driven frame, so the message names the frame where the
                // simulation first broke down.
                Assert.True(cable.IsFinite, $"the cable went non-finite at frame {frames}");
                Assert.True(float.IsFinite(hips.Position.Y) && float.IsFinite(hips.Velocity.Y), $"the ragdoll went non-finite at frame {frames}");
                worst = MathF.Max(worst, cable.MaxLinkStretch);
                lowest = MathF.Min(lowest, hips.Position.Y);
                highest = MathF.Max(highest, hips.Position.Y);
            }
            // The key must be lifted before the next cycle: with both held, down wins and the
            // ragdoll would not be raised.
            Input.Lift(key);
            for (int f = 0; f < (cycle % 3 == 2 ? 120 : 0); f++, frames++)
            {
                Host.RunFrame();
                // Stretch is also tracked during the rest, when the drum has just stopped and the
                // ragdoll may still swing.
                worst = MathF.Max(worst, cable.MaxLinkStretch);
            }
        }

        Assert.True(frames >= 3600, $"ran {frames} frames");
        Assert.True(cable.IsBuilt);
        Assert.True(worst < 0.1f, $"a link stretched {worst:P1} past its rest length");
        // Guards against an empty success: a winch that never turned would also keep its cable
        // whole.
        Assert.True(highest - lowest > 1.5f, $"the ragdoll only moved between {lowest} and {highest}");
    }
}
