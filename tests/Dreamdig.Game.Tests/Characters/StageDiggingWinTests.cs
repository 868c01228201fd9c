/*
 * Wins seven shipped stages by pointer alone, one theory case per row of the stroke table. Each
 * case boots the game, moves progress to the row's stage, starts play and checks that nothing
 * reaches the goal before digging. It then replays the strokes and waits in turn for the goal to
 * trigger, the StageComplete event, the level-complete screen and the advanced progress. The steps
 * build on one another, so a failure at one says that those before it held.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>Winning the shipped stages as a player does: dig tunnels from the balls and characters down to the bed with the pointer.</summary>
public sealed class StageDiggingWinTests : GameFlowTestBase
{
    private static ProgressManagerAccess Progress => Umbrella.GameCore.ProgressManager;

    /// <summary>
    /// Per stage: its (level, stage), how many stages its level has, and the strokes that win it, each a
    /// list of (x, y) points on the slab's face that the pointer is dragged through while held down.
    /// </summary>
    public static TheoryData<string, int, int, int, float[][]> Stages => new()
    {
        { "L01-S1", 0, 0, 2, new[] { new[] { 3f, 13.8f, 6f, 4.5f } } },
        { "L01-S2", 0, 1, 2, new[] { new[] { 7f, 13.8f, 4.5f, 6.3f, 2.5f, 3.3f } } },
        { "L02-S1", 1, 0, 2, new[] { new[] { 5f, 13.8f, 5f, 3.3f } } },
        { "L02-S2", 1, 1, 2, new[] { new[] { 5f, 13.8f, 8.3f, 10f, 8.3f, 6f, 5f, 3.3f } } },
        { "L03-S1", 2, 0, 3, new[] { new[] { 1.5f, 13.8f, 7.5f, 3.3f } } },
        { "L03-S2", 2, 1, 3, new[] { new[] { 8.5f, 13.8f, 8.5f, 6.5f, 2.5f, 3.3f } } },
        { "L03-S3", 2, 2, 3, new[] { new[] { 2f, 13.8f, 4.2f, 3.3f }, new[] { 8f, 13.8f, 5.8f, 3.3f } } },
    };

    /// <summary>
    /// Sets both indices before sending the reset event, because the reset brings up the stage that
    /// they name.
    /// </summary>
    private void GoToStage(int level, int stage)
    {
        // Booting already lands on level 0, stage 0, so there is no reset to send and no new world
        // to wait for.
        if ((level, stage) == (0, 0))
        {
            return;
        }
        Progress.OverrideLevel(level);
        Progress.OverrideStage(stage);
        GameplayEvents.SendResetLevelEvent();
        WaitForNextStage(GameManager.Instance.CurrentWorld!);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_shipped_stage_is_won_by_digging_from_its_balls_and_characters_to_its_bed(string scene, int level, int stage, int stageCount, float[][] strokes)
    {
        Boot();
        GoToStage(level, stage);
        Assert.Equal(scene, GameManager.Instance.CurrentWorld!.Name);
        Input.Tap(KeyCode.Space);
        WaitForScreen<GameScreen>();
        Goal bed = Assert.Single(GameObject.FindObjectsOfType<Goal>());
        List<Ball> balls = GameObject.FindObjectsOfType<Ball>();
        List<Pawn> characters = GameObject.FindObjectsOfType<Pawn>();
        // Each ball or character needs its own stroke: L03-S3 has two strokes, so its balls and
        // characters must add up to two.
        Assert.Equal(strokes.Length, balls.Count + characters.Count);
        Assert.Same(bed, EngineRuntime.Current.Services.Get<GoalManager>().NextTargetGoal());
        Host.RunFrames(60);
        Assert.False(bed.HasBeenTriggered(), "the balls and characters wait on the sand until someone digs");

        foreach (float[] stroke in strokes)
        {
            PointerStrokes.Stroke(Host, Input, stroke);
            Host.RunFrames(30);
        }
        // Returns as soon as the goal triggers and gives up after 480 frames, eight seconds at 60
        // frames a second.
        bool reached = Host.RunUntil(bed.HasBeenTriggered, 8 * 60);

        Assert.True(reached, "the bed was not reached; balls at " + string.Join(", ", balls.Select(b => b.Transform.Position))
            + ", characters' hips at " + string.Join(", ", characters.Select(c => c.HipsPosition())));
        Assert.True(Host.RunUntil(() => Events.Contains("StageComplete"), 2 * 60 + 5), "the stage was not completed");
        Assert.IsType<LevelCompleteScreen>(CurrentScreen);
        (int, int) next = stage + 1 < stageCount ? (level, stage + 1) : (level + 1, 0);
        // The last stage of a level rolls over to stage 0 of the next: L01-S2 is (0, 1) of 2
        // stages, so (1, 0) is expected, while L01-S1 gives (0, 1).
        Assert.Equal(next, (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        // The default of -1 matches no stage index, so a key that was never saved fails here.
        Assert.Equal(next.Item2, Umbrella.Core.GetInt(ProgressManager.STAGE_INDEX_KEY, -1));
    }
}
