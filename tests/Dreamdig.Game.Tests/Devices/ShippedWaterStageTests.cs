/*
 * Plays a shipped stage through simulated pointer input to check how its valve, its water and its
 * sand share a press. Each test starts the stage, turns world points into pointer positions
 * through the main camera, and runs frames so that the press is handled. The outcome is read from
 * the valve's state, the water's level and the total sand area, where an unchanged area shows that
 * the press did not dig.
 */
using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Devices;
using Dreamdig.Game.Terrain;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using HXUserInterface;

using Dreamdig.Game.Tests.Stages;

namespace Dreamdig.Game.Tests.Devices;

/// <summary>The shipped stage whose bed lies under water, played with the pointer.</summary>
public sealed class ShippedWaterStageTests : GameFlowTestBase
{
    private const string STAGE = "L02-S2";

    private void PointAt(Vector3 world)
    {
        Camera camera = Camera.Main!;
        Vector3 screen = camera.WorldToScreenPoint(world);
        // Dividing by the camera's pixel size makes the position independent of resolution. Y is
        // flipped, because screen points count up from the bottom and the pointer fraction counts
        // down from the top: 250 of 1000 pixels up becomes 0.75.
        Input.Fraction = new Vector2(screen.X / camera.PixelWidth, 1f - screen.Y / camera.PixelHeight);
    }

    /// <summary>A press and release at a world point, a frame each.</summary>
    private void PressOnce(Vector3 world)
    {
        PointAt(world);
        Input.Press();
        Host.RunFrame();
        Input.Release();
        Host.RunFrame();
    }

    /// <summary>
    /// Clipper areas are signed, so holes wound the opposite way subtract from the sum. Needs a
    /// loaded world with terrain.
    /// </summary>
    private static double SandArea() =>
        GameManager.Instance.CurrentWorld!.DestructibleTerrain!.blocks.Sum(b => Clipper.Area(b.Polygons)) / 1e10;

    /// <summary>
    /// Looked up on each use, so it follows the runtime that is current at that moment.
    /// </summary>
    private static WaterBoxManager Water => EngineRuntime.Current.Services.Get<WaterBoxManager>();

    [Fact]
    public void The_stage_floats_its_ball_in_the_pool_the_valve_drains()
    {
        PlayShippedStage(STAGE);
        WaterBox box = Assert.Single(Water.WaterBoxes);
        Assert.Same(box, GameObject.FindObjectOfType<Valve>()!.m_waterBox);
        Dreamdig.Game.Characters.Ball ball = Assert.Single(GameObject.FindObjectsOfType<Dreamdig.Game.Characters.Ball>());
        // Two seconds let the ball settle before its depth is held between 0.2 and 0.6.
        Host.RunFrames(120);
        Assert.True(Water.UnderWaterDistance(ball.Transform.Position, out _) > 0.2f, $"the ball at {ball.Transform.Position} is not afloat in the pool");
        Assert.True(Water.UnderWaterDistance(ball.Transform.Position, out _) < 0.6f, "the ball floats near the surface");
        Dreamdig.Game.Characters.Goal bed = GameObject.FindObjectOfType<Dreamdig.Game.Characters.Goal>()!;
        Assert.Equal(0f, Water.UnderWaterDistance(bed.Transform.Position + new Vector3(0f, 0.6f, 0.5f), out _));
    }

    [Fact]
    public void Tapping_the_valve_drains_the_bed_and_the_same_press_digs_nothing()
    {
        PlayShippedStage(STAGE);
        Valve valve = GameObject.FindObjectOfType<Valve>()!;
        WaterBox box = valve.m_waterBox!;
        Vector3 poolPoint = new(3f, 9f, 0.5f);
        float startLevel = box.WaterLevel;
        // Level and sand are read before the press, since the later checks compare against them.
        double sand = SandArea();

        // Press on the wheel and drag off it while held: the press belongs to the valve.
        Vector3 wheel = valve.Transform.Position + new Vector3(0f, 0f, -0.36f);
        PointAt(wheel);
        Input.Press();
        Host.RunFrame();
        for (int i = 1; i <= 10; i++)
        {
            // The drag ends 2 units right and 1 up from the wheel, far enough to show that the
            // held press does not turn into digging.
            PointAt(wheel + new Vector3(0.2f * i, 0.1f * i, 0f));
            Host.RunFrame();
        }
        Input.Release();
        Host.RunFrame();

        Assert.Equal(1, valve.StateIndex);
        Assert.Equal(sand, SandArea(), 6);
        // Twelve frames have run since the press went down, short of the 20 that make a third of a
        // second. The next ten bring it to 22, past the turn.
        Assert.Equal(0, box.CurrentLevel());
        // The wheel turns for a third of a second before the water starts to go.
        Host.RunFrames(10);
        Assert.Equal(1, box.CurrentLevel());

        Host.RunFrames(60 * 8);
        Assert.True(box.WaterLevel < startLevel / 4f, $"the water only fell from {startLevel} to {box.WaterLevel}");
        Assert.Equal(0f, Water.UnderWaterDistance(poolPoint, out _));

        // A press beside the valve digs as usual.
        PointAt(new Vector3(wheel.X, wheel.Y + 2.5f, 0f));
        Input.Press();
        Host.RunFrame();
        Input.Release();
        Host.RunFrame();
        Assert.True(SandArea() < sand - 1, "a press on the sand digs");
        // The valve's state must survive a press that lands beside it.
        Assert.Equal(1, valve.StateIndex);
    }

    [Fact]
    public void A_valve_behind_sand_is_shielded_and_the_press_digs_instead()
    {
        PlayShippedStage(STAGE);
        Valve valve = GameObject.FindObjectOfType<Valve>()!;
        // Sink the valve into the slab: the sand's front face now lies in front of its collider.
        valve.Transform.Position += new Vector3(0f, 0f, 0.9f);
        Host.RunFrame();
        double sand = SandArea();

        PressOnce(valve.Transform.Position + new Vector3(0f, 0f, -0.36f));
        // With the two frames of the press this makes 31, longer than the wheel's turn, so a valve
        // tapped by mistake would already have left its static state.
        Host.RunFrames(29);

        Assert.Equal(0, valve.StateIndex);
        Assert.Equal(WaterBox.State.STATIC, valve.m_waterBox!.CurrentState);
        Assert.True(SandArea() < sand - 1, "the press dug into the sand in front of the valve");
    }

    [Fact]
    public void A_valve_behind_sand_dug_away_in_front_of_it_is_tapped()
    {
        PlayShippedStage(STAGE);
        Valve valve = GameObject.FindObjectOfType<Valve>()!;
        valve.Transform.Position += new Vector3(0f, 0f, 0.9f);
        DestructibleTerrain terrain = GameManager.Instance.CurrentWorld!.DestructibleTerrain!;
        terrain.ExecuteClip(new CircleClip(terrain.TerrainPoint(valve.Transform.Position), 1.5f, 32), ClipType.Difference);
        Host.RunFrame();
        // Read after the clip has opened the sand around the valve, so the final comparison sees
        // only what the press removed, which must be nothing.
        double sand = SandArea();

        PressOnce(valve.Transform.Position + new Vector3(0f, 0f, -0.36f));

        Assert.Equal(1, valve.StateIndex);
        Assert.Equal(sand, SandArea(), 6);
    }
}
