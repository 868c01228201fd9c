/*
 * Runs a particle system against the engine's frame loop and checks how many particles live,
 * whether it plays, and where its particles land in the world. Make builds a system on an inactive
 * object and then activates it, so the chosen settings are in force before it first wakes. Timed
 * tests then step Host at 60 frames a second; the geometric ones set the rate to 0 and call Emit
 * and Simulate, so the particles come from a known call. World values are read through
 * SimulationToWorld followed by GetWorldParticle, which takes the matrix and scale of the first
 * call.
 */
using System.Numerics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : EngineTestBase
{
    private static ParticleSystem Make(bool playOnAwake = true, float rate = 10f, float lifetime = 5f)
    {
        var go = new GameObject("Effect");
        // Inactive while it is set up: PlayOnAwake acts on activation, so setting it on a live
        // object would come too late.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = playOnAwake;
        ps.Main.StartLifetime = lifetime;
        ps.Emission.RateOverTime = rate;
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Rate_over_time_emits_that_many_a_second_and_zero_stops_births()
    {
        ParticleSystem ps = Make(rate: 10f);
        Assert.True(ps.IsPlaying);
        // 60 frames are one second, so 10 births; one either way is allowed for rounding at the
        // frame edges.
        Host.RunFrames(60);
        Assert.InRange(ps.ParticleCount, 9, 11);

        ps.Emission.RateOverTime = 0f;
        int before = ps.ParticleCount;
        // Half a second more leaves the oldest particle about 1.5 s old, well under the 5 s
        // lifetime, so an unchanged count means no births rather than births matching deaths.
        Host.RunFrames(30);
        Assert.Equal(before, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_a_stopped_system_empties()
    {
        ParticleSystem ps = Make(rate: 60f, lifetime: 0.5f);
        Host.RunFrames(60);
        // Births and deaths balance at rate x lifetime: 60 x 0.5 = 30 alive.
        Assert.InRange(ps.ParticleCount, 28, 32);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.ParticleCount > 0, "particles already out live on");
        // The youngest particle needs 0.5 s, or 30 frames, to die; the extra frame covers
        // rounding.
        Host.RunFrames(31);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Bursts_fire_at_their_time_in_every_cycle_and_a_one_shot_ends_by_itself()
    {
        ParticleSystem ps = Make(playOnAwake: false, rate: 0f, lifetime: 0.2f);
        ps.Main.Duration = 1f;
        ps.Main.Loop = false;
        // Expected births are 20 at 0 s, 5 at 0.5 s and 5 at 0.6 s. With a 0.2 s lifetime the
        // first burst is gone before the second begins, while both cycles of the second overlap.
        ps.Emission.SetBursts(new ParticleBurst(0f, 20), new ParticleBurst(0.5f, 5, cycles: 2, interval: 0.1f));
        Assert.False(ps.IsPlaying);

        ps.Play();
        Host.RunFrame();
        Assert.Equal(20, ps.ParticleCount);
        Host.RunFrames(30);                 // 0.52 s: the first burst has died, the second fired once
        Assert.Equal(5, ps.ParticleCount);
        Host.RunFrames(6);                  // its second cycle at 0.6 s
        Assert.Equal(10, ps.ParticleCount);
        // Ends near 1.6 s, past both the 1 s duration and the death of the last burst at 0.8 s, so
        // the system stops with no call to Stop.
        Host.RunFrames(60);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems()
    {
        ParticleSystem parent = Make(playOnAwake: false);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        var childSystem = child.AddComponent<ParticleSystem>();
        // Stopped first, so that the child playing below can only come from the parent's Play.
        childSystem.Stop();

        parent.Play();
        Assert.True(childSystem.IsPlaying);
        parent.Stop();
        Assert.False(childSystem.IsPlaying);
        parent.Play(withChildren: false);
        Assert.False(childSystem.IsPlaying);
    }

    [Fact]
    public void Start_colour_set_after_creation_colours_new_particles()
    {
        ParticleSystem ps = Make(rate: 0f);
        ps.Main.StartColor = new Color(1f, 0f, 0f, 1f);
        ps.Emit(3);
        Matrix4x4 toWorld = ps.SimulationToWorld(out float scale);
        // Index 2 is the last of the three just emitted.
        ps.GetWorldParticle(2, toWorld, scale, out _, out _, out Color color);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), color);
    }

    [Theory]
    [InlineData(1f, 2f, 0.5f)]
    [InlineData(4f, 8f, 2f)]
    public void An_effect_at_scale_4_is_the_same_effect_four_times_larger(float scale, float travelled, float size)
    {
        ParticleSystem ps = Make(rate: 0f);
        // Speed 2 for 1 s travels 2 units and size is 0.5 in the emitter's own space; scale 4
        // makes them 8 and 2. The position is not scaled, so x stays 10.
        ps.Transform.LocalScale = new Vector3(scale, scale, scale);
        ps.Transform.Position = new Vector3(10f, 0f, 0f);
        ps.Main.StartSpeed = 2f;
        ps.Main.StartSize = 0.5f;
        ps.Shape.ShapeType = ParticleShapeType.POINT;
        ps.Emit(1);
        ps.Simulate(1f);
        Matrix4x4 toWorld = ps.SimulationToWorld(out float s);
        ps.GetWorldParticle(0, toWorld, s, out Vector3 p, out float drawn, out _);
        // A point emitter fires along its forward axis.
        Assert.Equal(new Vector3(10f, 0f, travelled), p);
        Assert.Equal(size, drawn);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves_local_ones_follow()
    {
        ParticleSystem local = Make(rate: 0f);
        ParticleSystem world = Make(rate: 0f);
        world.Main.SimulationSpace = ParticleSimulationSpace.WORLD;
        foreach (ParticleSystem ps in new[] { local, world })
        {
            ps.Main.StartSpeed = 0f;
            ps.Shape.ShapeType = ParticleShapeType.POINT;
            ps.Emit(1);
            // Moved only after the particle is born: a local one is carried up to y = 3, a world
            // one keeps its birth height of 0.
            ps.Transform.Position = new Vector3(0f, 3f, 0f);
        }
        Assert.Equal(3f, WorldPosition(local).Y);
        Assert.Equal(0f, WorldPosition(world).Y);
    }

    [Fact]
    public void Gravity_pulls_down_in_the_world_whatever_the_emitter_rotation()
    {
        ParticleSystem ps = Make(rate: 0f);
        // Tilted so that gravity applied along the emitter's own axes would miss world down and
        // fail the Y check.
        ps.Transform.Rotation = Quat.Euler(-90f, 0f, 0f);
        ps.Main.StartSpeed = 0f;
        ps.Main.GravityModifier = 1f;
        ps.Shape.ShapeType = ParticleShapeType.POINT;
        ps.Emit(1);
        ps.Simulate(1f);
        Vector3 p = WorldPosition(ps);
        // The drop is GRAVITY x 1 s x 1 s, without the half of the continuous formula, as one 1 s
        // step gives when speed is updated before position.
        Assert.Equal(-ParticleSystem.GRAVITY, p.Y, 3);
        Assert.Equal(0f, p.X, 3);
    }

    [Fact]
    public void Deactivating_the_object_clears_the_effect_and_reactivating_replays_it()
    {
        ParticleSystem ps = Make(rate: 30f);
        Host.RunFrames(30);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
    }

    /// <summary>
    /// Reads the first particle, so the caller must have emitted one.
    /// </summary>
    private static Vector3 WorldPosition(ParticleSystem ps)
    {
        Matrix4x4 toWorld = ps.SimulationToWorld(out float scale);
        ps.GetWorldParticle(0, toWorld, scale, out Vector3 p, out _, out _);
        return p;
    }
}
