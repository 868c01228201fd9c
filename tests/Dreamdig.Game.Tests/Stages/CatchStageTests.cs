/*
 * Two plays of the same stage, one with the latch working and one with it switched off, show that
 * the latch is what makes the stage winnable. Each loads a solution, feeds it through a player
 * into a run, and stops partway to inspect or change the scene. The first then plays on to the
 * goal and checks the plank has stayed put; the second must end without a win and with the plank
 * low.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Devices;
using Dreamdig.Game.DevTools;

namespace Dreamdig.Game.Tests.Stages;

/// <summary>The catch stage played through its shipped solution, watching what the latch does with the plank.</summary>
public sealed class CatchStageTests
{
    private const string STAGE = "Catch-1";
    private const float RIM = 8f;
    /// <summary>The frame of play just before the solution brings the ball down.</summary>
    private const int BEFORE_THE_BALL = 290;

    private static Rigidbody Plank() => EngineObject.FindObjectsOfType<Catch>().Single().m_rigidbody!;

    [Fact]
    public void The_latch_holds_the_freed_plank_level_at_the_rim_after_its_balloon_pops_and_the_ball_rolls_over_it_to_bed()
    {
        StageSolution solution = ShippedStages.Solution(STAGE);
        var player = new SolutionPlayer(solution);
        using var run = new SolutionRun(STAGE, player);
        // The limit is in host frames, 290 + 120 = 410, which leaves slack for frames that pass
        // before play starts counting.
        Assert.True(run.Host.RunUntil(() => player.FrameOfPlay >= BEFORE_THE_BALL, BEFORE_THE_BALL + 120));

        Catch latch = EngineObject.FindObjectsOfType<Catch>().Single();
        Assert.True(latch.Triggered, "the plank never rose past the latch");
        Assert.Empty(EngineObject.FindObjectsOfType<Balloon>());
        Rigidbody plank = Plank();
        Assert.InRange(plank.Position.Y, RIM - 0.05f, RIM + 0.05f);
        // The Y part of the plank's rotated X axis is the sine of its tilt, so 0.03 allows about
        // 1.7 degrees either way.
        Assert.InRange(MathF.Abs(Vector3.Transform(Vector3.UnitX, plank.Rotation).Y), 0f, 0.03f);
        // The pin is held where the player sees the hook.
        Vector3 hook = latch.GameObject.Scene!.GetRootGameObjects().Select(root => root.Transform.Find("Latch")).Single(t => t != null)!.Position;
        Assert.InRange(latch.m_lockedXCoord - hook.X, -0.1f, 0.1f);
        Assert.InRange(latch.Transform.Position.Y - hook.Y, -0.1f, 0.1f);

        Assert.True(run.PlayThrough(player, solution, out string where), $"the ball did not reach the bed ({where})");
        // Checked again after the ball has crossed, since the plank must bear its weight without
        // sinking.
        Assert.InRange(plank.Position.Y, RIM - 0.05f, RIM + 0.05f);
    }

    [Theory]
    [InlineData(".solution")]
    [InlineData(StarDigTests.FILE_EXTENSION)]
    public void Without_the_latch_the_plank_drops_back_into_the_pit_once_its_balloon_pops_and_the_same_dig_loses(string digFile)
    {
        StageSolution solution = StageSolution.Load(Path.Combine(ShippedStages.ScenesDirectory, STAGE + digFile), ShippedStages.SceneNames);
        var player = new SolutionPlayer(solution);
        using var run = new SolutionRun(STAGE, player);
        Assert.True(run.Host.RunUntil(() => player.FrameOfPlay > 0, 60));
        // Switched off only once play has begun, when the stage's objects exist to be found.
        EngineObject.FindObjectsOfType<Catch>().Single().Enabled = false;

        bool won = run.PlayThrough(player, solution, out string where);

        Assert.False(won, $"won without the latch ({where})");
        Assert.True(Plank().Position.Y < 6f, $"the plank stayed up at {Plank().Position.Y} without the latch");
    }
}
