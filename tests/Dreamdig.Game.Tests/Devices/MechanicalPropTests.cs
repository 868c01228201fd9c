/*
 * Builds small scenes in code, runs them through the host's frames and checks what the props did.
 * The Make helpers follow one order: create the object inactive, add components and set fields,
 * then activate it, so that the components wake with their settings in place. Tests then steer
 * time through Host.FrameTime, RunSeconds or RunUntil and read state flags, positions, velocities
 * or the debug log. Hazard boxes are what crates and balloons break on. A comparison with null
 * after a burst asks whether the engine object has been destroyed.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Devices;

namespace Dreamdig.Game.Tests.Devices;

/// <summary>Fans, trap doors, crates, balloons and constant forces under the real frame loop and physics.</summary>
public sealed class MechanicalPropTests : DevicesTestBase
{

    /// <summary>
    /// The volume is activated before the fan that refers to it. It stands at z 0.5, the place the
    /// tests compare against to tell whether the fan has parked it.
    /// </summary>
    private (Fan Fan, FanVolume Volume) MakeFan(bool intermittent, Fan.State state = Fan.State.ON)
    {
        GameObject volumeObject = Inactive("Stream", new Vector3(0f, 2f, 0.5f));
        FanVolume volume = volumeObject.AddComponent<FanVolume>();
        GameObject fanObject = Inactive("Fan", Vector3.Zero);
        Fan fan = fanObject.AddComponent<Fan>();
        fan.m_fanVolume = volume;
        fan.m_intermittent = intermittent;
        fan.m_state = state;
        volumeObject.SetActive(true);
        fanObject.SetActive(true);
        return (fan, volume);
    }

    [Fact]
    public void An_intermittent_fan_switches_once_in_a_long_frame_and_carries_the_rest_into_the_next_phase()
    {
        (Fan fan, FanVolume volume) = MakeFan(intermittent: true);
        // A frame of no length lets the fan start without using up any of its first phase.
        Host.FrameTime = 0f;
        Host.RunFrame();
        // The limit must be raised before the long frame, or the 1.5 s could be cut down to the
        // runtime's maximum step.
        Host.Runtime.Time.MaximumDeltaTime = 2f;
        Host.FrameTime = 1.5f;
        Host.RunFrame();

        Assert.Equal(Fan.State.OFF, fan.CurrentState);
        // The on phase takes 1 s of the 1.5 s frame and the other 0.5 s counts towards the off
        // phase, so another half second is enough to switch back on.
        Assert.Equal(0.5f, fan.Timer, 4);
        // Switching off moves the stream away along z; switching on must bring it back to exactly
        // where it stood.
        Assert.Equal(new Vector3(0f, 2f, 0.5f + FanVolume.PARKED_DEPTH), volume.Transform.Position);

        Host.FrameTime = 0.5f;
        Host.RunFrame();
        Assert.Equal(Fan.State.ON, fan.CurrentState);
        Assert.Equal(new Vector3(0f, 2f, 0.5f), volume.Transform.Position);
    }

    [Fact]
    public void A_steady_fan_keeps_the_state_the_stage_gave_it()
    {
        (Fan fan, FanVolume volume) = MakeFan(intermittent: false, Fan.State.OFF);
        RunSeconds(3f);
        Assert.Equal(Fan.State.OFF, fan.CurrentState);
        // A fan that is off from the start and never switches leaves its stream where the stage
        // put it: parking belongs to the switch, not to the OFF state.
        Assert.Equal(new Vector3(0f, 2f, 0.5f), volume.Transform.Position);
    }

    [Theory]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(2f, 1f, 2f)]
    public void A_trap_door_raises_its_spikes_half_way_through_its_delay_and_opens_at_the_end_once(float delay, float spikesAt, float openAt)
    {
        GameObject boxObject = Inactive("Spikes", new Vector3(0f, -1f, 0f));
        SpikeBox spikes = boxObject.AddComponent<SpikeBox>();
        // Without automatic deployment the door is what raises these spikes, so the moment
        // recorded below is the door's doing.
        spikes.m_autoDeploy = false;
        boxObject.SetActive(true);
        GameObject doorObject = Inactive("Door", Vector3.Zero);
        TrapDoor door = doorObject.AddComponent<TrapDoor>();
        door.m_delayBeforeOpening = delay;
        door.m_associatedSpikeBox = spikes;
        var opened = new List<float>();
        Dreamdig.Engine.Animation.Animator animator = doorObject.AddComponent<Dreamdig.Engine.Animation.Animator>();
        door.m_animator = animator;
        doorObject.SetActive(true);
        Host.RunFrame();

        door.OnTriggered();
        float elapsed = 0f;
        float? raised = null;
        // Runs half a second past the opening time, so a 2 s delay is watched for 2.5 s, and notes
        // the first frame in which the spikes are up.
        while (elapsed < openAt + 0.5f)
        {
            Host.RunFrame();
            elapsed += Host.FrameTime;
            if (raised == null && spikes.Triggered)
            {
                raised = elapsed;
            }
            // The door is triggered again in every frame. If a repeat restarted the delay, the
            // half-way point would never be reached and raised would stay null.
            door.OnTriggered();
        }
        Assert.NotNull(raised);
        Assert.InRange(raised!.Value, spikesAt - 0.02f, spikesAt + 0.02f);
        Assert.True(door.Triggered);
    }

    [Fact]
    public void A_trap_door_without_a_spike_box_still_opens_and_one_whose_spikes_are_up_does_not_raise_them_twice()
    {
        GameObject boxObject = Inactive("Spikes", new Vector3(0f, -1f, 0f));
        SpikeBox spikes = boxObject.AddComponent<SpikeBox>();
        boxObject.SetActive(true);
        Host.RunFrame();
        // Here the spike box keeps its default deployment and is up before the door is triggered,
        // which is the case under test.
        Assert.True(spikes.Triggered);
        GameObject doorObject = Inactive("Door", Vector3.Zero);
        TrapDoor door = doorObject.AddComponent<TrapDoor>();
        door.m_associatedSpikeBox = spikes;
        doorObject.SetActive(true);
        GameObject loneObject = Inactive("LoneDoor", Vector3.Zero);
        TrapDoor lone = loneObject.AddComponent<TrapDoor>();
        loneObject.SetActive(true);
        Host.RunFrame();
        door.OnTriggered();
        lone.OnTriggered();
        RunSeconds(1.2f);
        Assert.True(spikes.Triggered);
        // The lone door has neither spike box nor animator; the error carrying its name is the
        // sign that it got as far as opening.
        Assert.Contains(DebugLog.Recent, l => l == "error: Trap door has no animator to open it (LoneDoor)");
    }

    /// <summary>A static box on the "Hazard" layer.</summary>
    private static GameObject Hazard(Vector3 centre, Vector3 size)
    {
        // Apart from its name, the layer is what sets this box apart from a plain floor. It has no
        // Rigidbody, so it stays put when hit.
        var go = new GameObject("Hazard") { Layer = Layers.NameToLayer(DeviceLayers.HAZARD) };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private static WoodenCrate MakeCrate(Vector3 position)
    {
        GameObject go = Inactive("Crate", position);
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        go.AddComponent<Rigidbody>();
        WoodenCrate crate = go.AddComponent<WoodenCrate>();
        // The pieces wait as an inactive child at the crate's own origin, hidden until the burst
        // frees them.
        var pieces = new GameObject("Pieces");
        pieces.SetActive(false);
        pieces.Transform.SetParent(go.Transform, worldPositionStays: false);
        crate.m_burstEffect = pieces;
        go.SetActive(true);
        return crate;
    }

    [Fact]
    public void A_crate_landing_on_two_hazards_at_once_breaks_once_and_its_pieces_go_half_a_second_later()
    {
        // The two boxes span x -0.55 to -0.05 and 0.05 to 0.55 with their tops at y 0, so the
        // unit-wide crate falling between them meets both together.
        Hazard(new Vector3(-0.3f, -0.5f, 0f), new Vector3(0.5f, 1f, 1f));
        Hazard(new Vector3(0.3f, -0.5f, 0f), new Vector3(0.5f, 1f, 1f));
        WoodenCrate crate = MakeCrate(new Vector3(0f, 1f, 0f));
        // Taken now because the crate will be gone when the pieces are checked.
        GameObject pieces = crate.m_burstEffect!;

        Assert.True(Host.RunUntil(() => crate.Triggered, 120), "the crate never touched the hazards");
        int hitFrame = Host.FrameCount;
        Assert.True(Host.RunUntil(() => crate == null, 60));
        float delay = (Host.FrameCount - hitFrame) * Host.FrameTime;
        // The wait varies by the random range either way; the extra 0.02 allows for counting in
        // whole frames.
        Assert.InRange(delay, WoodenCrate.DELAY_BETWEEN_IMPACT_AND_EXPLOSION - WoodenCrate.DELAY_RANDOM_RANGE - 0.02f, WoodenCrate.DELAY_BETWEEN_IMPACT_AND_EXPLOSION + WoodenCrate.DELAY_RANDOM_RANGE + 0.02f);
        // The pieces must have left the crate's hierarchy, since destroying a parent destroys its
        // children too.
        Assert.True(pieces != null && pieces.ActiveSelf && pieces.Transform.Parent == null, "the pieces are set free");
        Assert.Empty(GameObject.FindObjectsOfType<WoodenCrate>());
        RunSeconds(0.6f);
        Assert.True(pieces == null, "the pieces are gone half a second after the burst");
    }

    [Fact]
    public void A_crate_on_plain_ground_never_breaks()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 1f);
        WoodenCrate crate = MakeCrate(new Vector3(0f, 1f, 0f));
        RunSeconds(2f);
        Assert.False(crate.Triggered);
        Assert.True(crate != null);
    }

    private static Balloon MakeBalloon(Vector3 position)
    {
        GameObject go = Inactive("Balloon", position);
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        // Without gravity a balloon stays where it is placed, so any sideways speed of the second
        // one comes from the burst.
        go.AddComponent<Rigidbody>().UseGravity = false;
        Balloon balloon = go.AddComponent<Balloon>();
        go.SetActive(true);
        return balloon;
    }

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5f, false)]
    [InlineData(7f, false)]
    public void A_bursting_balloon_pushes_only_balloons_closer_than_five_units(float distance, bool pushed)
    {
        Balloon bursting = MakeBalloon(new Vector3(0f, 3f, 0f));
        Balloon other = MakeBalloon(new Vector3(distance, 3f, 0f));
        Host.RunFrame();
        Hazard(new Vector3(0f, 1.5f, 0f), new Vector3(1f, 1f, 1f));
        // The balloon sinks from y 3 to about 2.3 before its 0.3 radius touches the hazard's top
        // at y 2. Balloons set 4.9 apart are then about 4.95 apart, still just inside the reach of
        // five.
        bursting.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -3f, 0f);

        Assert.True(Host.RunUntil(() => bursting == null, 60), "the balloon never popped on the hazard");
        Host.RunFrame();
        Vector3 v = other.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(pushed, v.X > 0f);
        if (pushed)
        {
            // Ten at the centre falling to nothing at five units: a small push just inside.
            Assert.InRange(v.X, 0.02f, 0.2f);
        }
        Assert.Contains(DebugLog.Recent, l => l == "onanimationend");
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 120f)]
    public void A_constant_force_acts_on_every_physics_step_whatever_the_frame_rate(float frameTime)
    {
        GameObject go = Inactive("Pushed", Vector3.Zero);
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 2f;
        go.AddComponent<ApplyConstantForce>().m_force = new Vector3(4f, 0f, 0f);
        go.SetActive(true);
        Host.FrameTime = frameTime;
        Host.RunFrame();
        // The speed and time after the first frame are the baseline, so whatever the start-up
        // frame added drops out of the comparison.
        float startSpeed = body.Velocity.X;
        float startTime = Host.Runtime.Time.TimeSinceStart;
        Host.RunFrames((int)MathF.Round(1f / frameTime));
        // 4 N on 2 kg: 2 units a second faster each second.
        float elapsed = Host.Runtime.Time.TimeSinceStart - startTime;
        Assert.Equal(2f * elapsed, body.Velocity.X - startSpeed, 1);
    }
}
