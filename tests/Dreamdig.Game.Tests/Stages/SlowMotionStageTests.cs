/*
 * The time scale is sampled at chosen frames of play while a scripted solution holds S. One test
 * covers holding, releasing and reloading on the stage that has the control, and the other shows
 * that the same key leaves another stage at normal speed.
 */
using Dreamdig.Engine;
using Dreamdig.Game.DevTools;
using HXGameplay;

namespace Dreamdig.Game.Tests.Stages;

/// <summary>The slow-motion key of the stage that ships one, played as a player holds it.</summary>
public sealed class SlowMotionStageTests
{
    /// <summary>
    /// Play only moves forward, so calls on one run must ask for rising frames; an earlier frame
    /// would return the current scale.
    /// </summary>
    private static float ScaleAt(SolutionRun run, SolutionPlayer player, int frameOfPlay)
    {
        Assert.True(run.Host.RunUntil(() => player.FrameOfPlay >= frameOfPlay, frameOfPlay + 120), $"play did not reach frame {frameOfPlay}");
        return Time.TimeScale;
    }

    [Fact]
    public void Holding_S_slows_the_game_to_a_quarter_and_letting_go_or_leaving_the_stage_brings_normal_speed_back()
    {
        // S is down from 100 to 150 and again from 200 to 400, so samples at 90, 120, 160 and 220
        // fall before, inside, between and inside the holds.
        StageSolution held = StageSolution.Parse("stage Slowmo-1\n100 hold S 50\n200 keydown S\n210 tap 9 1\n400 keyup S\n", "held S", ShippedStages.SceneNames);
        var player = new SolutionPlayer(held);
        using var run = new SolutionRun("Slowmo-1", player);

        Assert.Equal(1f, ScaleAt(run, player, 90));
        Assert.Equal(0.25f, ScaleAt(run, player, 120));
        Assert.Equal(1f, ScaleAt(run, player, 160));
        Assert.Equal(0.25f, ScaleAt(run, player, 220));

        // R while S is still held: the stage reloads at normal speed, and waits for play before slowing again.
        World stage = GameManager.Instance.CurrentWorld!;
        // Play is near frame 220 here, so the 60 frames allowed for the reload end well before the
        // key comes up at 400.
        GameplayEvents.SendResetLevelEvent();
        Assert.True(run.Host.RunUntil(() => GameManager.Instance.CurrentWorld != null && GameManager.Instance.CurrentWorld != stage, 60), "the stage did not reload");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void S_does_nothing_on_a_stage_without_the_control()
    {
        StageSolution held = StageSolution.Parse("stage L01-S1\n100 hold S 60\n200 tap 9 1\n", "held S", ShippedStages.SceneNames);
        var player = new SolutionPlayer(held);
        using var run = new SolutionRun("L01-S1", player);

        Assert.Equal(1f, ScaleAt(run, player, 130));
    }
}
