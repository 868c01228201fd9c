/*
 * Plays the booted game from the first tap to a completed stage, using the stage's own bed as the
 * goal. The test records the frame in which the goal event fires, drops a character in, and
 * compares that frame with the one in which completion is reported. A level reset at the end must
 * empty the goal manager.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>Goals in the shipped game: registered with the main scene's goal manager, completing the stage on time.</summary>
public sealed class GoalPlayTests : GameFlowTestBase
{
    private static ProgressManagerAccess Progress => Umbrella.GameCore.ProgressManager;

    [Fact]
    public void A_character_dropped_into_the_first_stage_bed_completes_the_stage_two_seconds_after_the_goal_is_reached()
    {
        Boot();
        Tap();
        WaitForScreen<GameScreen>();
        int reachedAt = -1;
        void OnGoalReached() => reachedAt = Host.FrameCount;
        GameplayEvents.GoalReachedEvent += OnGoalReached;
        // The event is static, so the handler must come off even when an assertion fails, or it
        // would outlive this test.
        try
        {
            GoalManager goals = EngineRuntime.Current.Services.Get<GoalManager>();
            Goal bed = Assert.Single(goals.Goals);
            Assert.Same(bed, goals.NextTargetGoal());
            Assert.Contains("Register goal Bed", DebugLog.Recent);
            // The first stage's bed wants a character: one is dropped into the bed's cave, over the mattress.
            GameController.Instance.SpawnCharacter(bed.Transform.Position + new Vector3(0.3f, 1.4f, 0.5f), false, Item.ItemID.CHARACTER_1, KeyCode.None);

            Assert.True(Host.RunUntil(() => Events.Contains("StageComplete"), 300), "the stage was not completed");
            int completedAt = Host.FrameCount;

            Assert.True(bed.HasBeenTriggered());
            Assert.Null(goals.NextTargetGoal());
            // Two seconds at 60 frames a second is 120 frames; the range allows a frame or two of
            // rounding.
            Assert.InRange(completedAt - reachedAt, 119, 122);
            WaitForScreen<LevelCompleteScreen>();
            Assert.Equal((0, 1), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));

            GameplayEvents.SendResetLevelEvent();
            Host.RunFrame();
            Assert.Empty(goals.Goals);
        }
        finally
        {
            GameplayEvents.GoalReachedEvent -= OnGoalReached;
        }
    }
}
