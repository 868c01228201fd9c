using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Devices;
using Dreamdig.Game.Tests.Flow;
using HXGameplay;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>
/// Single bodies carrying the water and spike reactions, in shipped water and spike boxes placed beside the
/// first stage's slab, with the level controller's managers and their shipped tuning.
/// </summary>
public sealed class HazardReactionTests : GameFlowTestBase
{
    private const float STEP = 1f / 60f;
    private const float GRAVITY = 9.81f;

    private static WaterBoxManager Water => EngineRuntime.Current.Services.Get<WaterBoxManager>();

    private static SpikeBoxManager Spikes => EngineRuntime.Current.Services.Get<SpikeBoxManager>();

    /// <summary>A pool 4 wide and <paramref name="level"/> deep whose bottom middle is (30, 20), started.</summary>
    private WaterBox PlacePool(float level = 4f)
    {
        GameObject template = Resources.Load<GameObject>("Prefabs/Devices/WaterBox")!;
        GameObject go = EngineObject.Instantiate(template, new Vector3(30f, 20f, 0f), Quaternion.Identity, GameManager.Instance.CurrentWorld!.Transform);
        go.Transform.LocalScale = new Vector3(4f, level, 1f);
        Host.RunFrame();
        return go.GetComponent<WaterBox>()!;
    }

    private static Rigidbody MakeBody(Vector3 position, bool gravity, float mass = 2f)
    {
        var go = new GameObject("Body");
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        return body;
    }

    /// <summary>A body with the water reaction, which acts from the body's first frame: started far away, then put in place.</summary>
    private Rigidbody Floating(Vector3 position, bool gravity)
    {
        Rigidbody body = MakeBody(new Vector3(-100f, 100f, 0f), gravity: false);
        body.GameObject.AddComponent<FloatIfUnderWater>().SetRigidbody(body);
        Host.RunFrame();
        body.UseGravity = gravity;
        body.Velocity = Vector3.Zero;
        body.Position = position;
        return body;
    }

    public static TheoryData<float, float> Depths => new()
    {
        // Depth below the surface, and the share of full buoyancy and drag it gets.
        { 0f, 0f },
        { -0.3f, 0f },
        { 0.25f, 0.5f },
        { 0.5f, 1f },
        { 2f, 1f },
    };

    [Theory]
    [MemberData(nameof(Depths))]
    public void Buoyancy_and_drag_grow_from_nothing_at_the_surface_to_full_at_the_attenuation_depth(float depth, float share)
    {
        Boot();
        WaterBox pool = PlacePool();
        float surface = pool.ExtentMax.Y;
        Rigidbody body = Floating(new Vector3(30f, surface - depth, 0f), gravity: false);
        body.Drag = 5f;
        Host.RunFrame();

        Assert.Equal(share * Water.UnderwaterDrag, body.Drag, 5);
        // Without gravity on the body the float force alone shows: mass x (buoyancy + g), scaled by the share.
        float expected = share * (Water.Buoyancy + GRAVITY) * STEP / (1f + body.Drag * STEP);
        Assert.Equal(expected, body.Velocity.Y, 2);
        Assert.Equal(2f * (Water.Buoyancy + GRAVITY), body.GetComponent<FloatIfUnderWater>()!.FloatForce.Y, 3);
    }

    [Fact]
    public void A_floating_body_is_held_up_just_under_the_surface_while_a_plain_one_sinks_through()
    {
        Boot();
        WaterBox pool = PlacePool();
        float surface = pool.ExtentMax.Y;
        Rigidbody floating = Floating(new Vector3(29f, surface - 1f, 0f), gravity: true);
        Rigidbody plain = MakeBody(new Vector3(31f, surface - 1f, 0f), gravity: true);
        // With so little drag it bobs about the depth where buoyancy matches gravity, never leaving the water
        // and never sinking below where it started.
        float highest = float.MinValue, lowest = float.MaxValue;
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            Host.RunFrame();
            highest = MathF.Max(highest, floating.WorldCenterOfMass.Y);
            lowest = MathF.Min(lowest, floating.WorldCenterOfMass.Y);
        }
        float rest = surface - Water.BuoyancyAttenuationDistance * GRAVITY / (GRAVITY + Water.Buoyancy);
        Assert.InRange(highest, rest, surface);
        Assert.InRange(lowest, surface - 1.05f, rest);
        Assert.True(plain.Position.Y < pool.ExtentMin.Y, "a body without buoyancy falls out of the bottom of the water");

        // Lifted out of the water, it keeps no water drag.
        floating.Position = new Vector3(29f, surface + 3f, 0f);
        Host.RunFrame();
        Assert.Equal(0f, floating.Drag);
    }

    [Fact]
    public void Water_drag_slows_a_body_moving_through_it()
    {
        Boot();
        WaterBox pool = PlacePool();
        float surface = pool.ExtentMax.Y;
        Rigidbody wet = Floating(new Vector3(28.5f, surface - 3f, 0f), gravity: true);
        Rigidbody dry = Floating(new Vector3(28.5f, surface + 30f, 0f), gravity: false);
        wet.Velocity = new Vector3(2f, 0f, 0f);
        dry.Velocity = new Vector3(2f, 0f, 0f);
        Host.RunFrames(60);

        Assert.True(Water.UnderWaterDistance(wet.Position, out _) > Water.BuoyancyAttenuationDistance, "the wet body stayed deep");
        // A second at drag 0.1 keeps 1 / (1 + 0.1 / 60)^60 of the speed.
        Assert.Equal(2f * MathF.Pow(1f + Water.UnderwaterDrag * STEP, -60f), wet.Velocity.X, 2);
        Assert.Equal(2f, dry.Velocity.X, 4);
    }

    [Fact]
    public void A_water_level_that_starts_to_move_carries_the_body_once_and_not_again_while_it_moves_steadily()
    {
        Boot();
        WaterBox pool = PlacePool();
        float surface = pool.ExtentMax.Y;
        // At the top of the box the water moves at the full rate of the level.
        Rigidbody body = Floating(new Vector3(30f, surface - 0.001f, 0f), gravity: false);
        Host.RunFrame();
        Assert.Equal(0f, body.Velocity.Y, 3);

        pool.m_fillVelocity = 0.5f;
        body.Position = new Vector3(30f, surface - 0.001f, 0f);
        Host.RunFrame();
        float first = body.Velocity.Y;
        Assert.InRange(first, 0.48f, 0.51f);

        body.Position = new Vector3(30f, surface - 0.001f, 0f);
        body.Velocity = Vector3.Zero;
        Host.RunFrame();
        Assert.Equal(0f, body.Velocity.Y, 2);
    }

    private SpikeBox PlaceSpikes(Vector3 bottomMiddle, float width, float height)
    {
        GameObject template = Resources.Load<GameObject>("Prefabs/Devices/SpikeBox")!;
        GameObject go = EngineObject.Instantiate(template, bottomMiddle, Quaternion.Identity, GameManager.Instance.CurrentWorld!.Transform);
        go.Transform.LocalScale = new Vector3(width, height, 1f);
        Host.RunFrame();
        return go.GetComponent<SpikeBox>()!;
    }

    private Rigidbody Impalable(Vector3 position)
    {
        Rigidbody body = MakeBody(new Vector3(-100f, 100f, 0f), gravity: false);
        body.GameObject.AddComponent<StopIfOnSpikes>().SetRigidbody(body, pawn: null);
        Host.RunFrame();
        body.Position = position;
        return body;
    }

    [Fact]
    public void A_body_in_spikes_loses_its_sideways_motion_and_is_braked_harder_the_longer_it_stays()
    {
        Boot();
        PlaceSpikes(new Vector3(30f, 20f, 0f), 4f, 1f);
        Spikes.m_spikesMinDrag = 10f;
        Spikes.m_spikesMaxDrag = 30f;
        Rigidbody body = Impalable(new Vector3(30f, 20.5f, 0.5f));
        Rigidbody outside = Impalable(new Vector3(40f, 20.5f, 0.5f));
        body.Velocity = outside.Velocity = new Vector3(3f, -1f, 2f);
        Host.RunFrame();

        Assert.Equal(0f, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Z, 4);
        Assert.InRange(body.Velocity.Y, -0.87f, -0.7f);
        // The minimum, or a step later a hair over it when the frame held two physics steps.
        Assert.InRange(body.Drag, 10f, 10.25f);
        Assert.Equal(new Vector3(3f, -1f, 2f), outside.Velocity);
        Assert.Equal(0f, outside.Drag);

        // Halfway up the range after 1.5 s, the top of it from 3 s on.
        Host.RunFrames(89);
        Assert.InRange(body.Drag, 19.7f, 20.3f);
        Host.RunFrames(120);
        Assert.Equal(30f, body.Drag, 4);
        Assert.InRange(body.GetComponent<StopIfOnSpikes>()!.ImpaledTime, 3.4f, 3.6f);
    }

    [Fact]
    public void A_body_on_spikes_under_water_takes_the_spike_drag()
    {
        Boot();
        WaterBox pool = PlacePool();
        PlaceSpikes(new Vector3(30f, 20f, 0f), 4f, 1f);
        Rigidbody body = MakeBody(new Vector3(-100f, 100f, 0f), gravity: false);
        body.GameObject.AddComponent<FloatIfUnderWater>().SetRigidbody(body);
        body.GameObject.AddComponent<StopIfOnSpikes>().SetRigidbody(body, pawn: null);
        Host.RunFrame();
        body.Position = new Vector3(30f, 20.5f, 0.5f);
        Host.RunFrame();

        Assert.True(Water.UnderWaterDistance(body.Position, out _) > 1f);
        Assert.Equal(Spikes.SpikesMinDrag, body.Drag, 3);
    }
}
