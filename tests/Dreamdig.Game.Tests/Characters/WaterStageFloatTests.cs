using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Devices;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using HXUserInterface;

using Dreamdig.Game.Tests.Stages;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>A character dropped into the flooded pool of the shipped water stage, before and after the valve.</summary>
public sealed class WaterStageFloatTests : GameFlowTestBase
{
    private void RunFor(float seconds) => Host.RunFrames((int)MathF.Round(seconds * 60f));

    [Fact]
    public void A_character_floats_in_the_flooded_pool_and_sinks_to_its_floor_when_the_valve_drains_it()
    {
        PlayShippedStage("L02-S2");
        Valve valve = GameObject.FindObjectOfType<Valve>()!;
        WaterBox water = valve.m_waterBox!;
        float surface = water.ExtentMax.Y;
        GameController.Instance.SpawnCharacter(new Vector3(3.3f, 9.2f, 0.5f), false, Item.ItemID.CHARACTER_0, KeyCode.None);
        Host.RunFrame();
        Pawn pawn = Assert.Single(EngineRuntime.Current.Services.Get<CharacterManager>().Characters);
        Host.RunFrames(5);
        Assert.Contains(GameObject.FindObjectsOfType<ParticleSystem>(), p => p.Transform.Parent?.GameObject.Name.StartsWith("WaterSplash") == true);

        // It settles floating high in the pool, well above the floor it would lie on.
        RunFor(3f);
        float lowest = float.MaxValue;
        for (int frame = 0; frame < 3 * 60; frame++)
        {
            Host.RunFrame();
            lowest = MathF.Min(lowest, pawn.HipsPosition().Y);
        }
        Assert.True(lowest > 9.1f, $"the hips sank to {lowest} in water whose surface is at {surface}");
        Assert.True(pawn.HipsPosition().Y < surface, "buoyancy holds it in the water, not above it");

        // Drained, the water no longer holds it up: it comes down onto the pool's floor.
        valve.OnTapped();
        RunFor(8f);
        Assert.Equal(0f, EngineRuntime.Current.Services.Get<WaterBoxManager>().UnderWaterDistance(pawn.HipsPosition(), out _));
        // Lying on the floor or up again on its feet there (hips 0.65 up), not floating.
        Assert.InRange(pawn.HipsPosition().Y, 8.6f, 9.25f);
    }

    /// <summary>
    /// A pool over the first stage's character, standing on the sand: too shallow to float it off the sand, so it
    /// lies still under water, where it must neither get up nor have its ragdoll jerked about.
    /// </summary>
    [Fact]
    public void A_character_lying_under_water_never_stands_up_and_its_bodies_never_jump()
    {
        Boot();
        Tap();
        WaitForScreen<GameScreen>();
        Pawn pawn = Assert.Single(EngineRuntime.Current.Services.Get<CharacterManager>().Characters);
        GameObject template = Engine.Content.Resources.Load<GameObject>("Prefabs/Devices/WaterBox")!;
        Vector3 feet = pawn.Transform.Position;
        GameObject pool = EngineObject.Instantiate(template, new Vector3(feet.X, 13.9f, 0f), Quaternion.Identity, GameManager.Instance.CurrentWorld!.Transform);
        pool.Transform.LocalScale = new Vector3(3f, 1.2f, 1f);
        // Thick water: the ragdoll settles still in it instead of bobbing, as it does in a quiet pool.
        typeof(WaterBoxManager).GetField("m_underwaterDrag", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(EngineRuntime.Current.Services.Get<WaterBoxManager>(), 40f);
        Engine.Physics.Rigidbody[] bodies = pawn.Puppet!.GetComponentsInChildren<Engine.Physics.Rigidbody>(true).ToArray();
        RunFor(2f);
        Assert.True(EngineRuntime.Current.Services.Get<WaterBoxManager>().UnderWaterDistance(pawn.HipsPosition(), out _) > 0f, "the hips are not under water");

        int stood = 0;
        float biggestJump = 0f;
        DebugLog.ClearRecent();
        Vector3[] last = bodies.Select(b => b.Position).ToArray();
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            Host.RunFrame();
            stood += pawn.IsStanding ? 1 : 0;
            for (int b = 0; b < bodies.Length; b++)
            {
                biggestJump = MathF.Max(biggestJump, Vector3.Distance(last[b], bodies[b].Position));
                last[b] = bodies[b].Position;
            }
        }

        Assert.Equal(0, stood);
        Assert.DoesNotContain("FallOver", DebugLog.Recent);
        Assert.True(biggestJump < 0.2f, $"a body jumped {biggestJump} in one frame");
    }
}
