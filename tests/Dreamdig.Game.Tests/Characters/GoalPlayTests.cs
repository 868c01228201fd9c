using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>Goals in the shipped game: the goal manager of the main scene, and a goal that completes the stage.</summary>
public sealed class GoalPlayTests : GameFlowTestBase
{
    private static ProgressManagerAccess Progress => Umbrella.GameCore.ProgressManager;

    private static T PlaceInStage<T>(string template, Vector3 position) where T : Component
    {
        Transform stage = GameManager.Instance.CurrentWorld!.Transform;
        GameObject prefab = Resources.Load<GameObject>(template)!;
        return EngineObject.Instantiate(prefab, position, Quaternion.Identity, stage).GetComponent<T>()!;
    }

    [Fact]
    public void A_ball_dropped_into_the_bed_completes_the_stage_two_seconds_after_the_goal_is_reached()
    {
        Boot();
        Tap();
        WaitForScreen<GameScreen>();
        int reachedAt = -1;
        void OnGoalReached() => reachedAt = Host.FrameCount;
        GameplayEvents.GoalReachedEvent += OnGoalReached;
        try
        {
            Goal bed = PlaceInStage<Goal>("Prefabs/Goals/Bed", new Vector3(5f, 1f, 0f));
            PlaceInStage<Ball>("Prefabs/Props/Ball", new Vector3(5f, 4f, 0.5f));
            Host.RunFrame();
            GoalManager goals = GameController.Instance.GoalManager!;
            Assert.Same(bed, goals.NextTargetGoal());
            Assert.Contains("Register goal Bed", DebugLog.Recent);

            Assert.True(Host.RunUntil(() => Events.Contains("StageComplete"), 300), "the stage was not completed");
            int completedAt = Host.FrameCount;

            Assert.True(bed.HasBeenTriggered());
            Assert.Null(goals.NextTargetGoal());
            Assert.InRange(completedAt - reachedAt, 119, 122);
            WaitForScreen<LevelCompleteScreen>();
            Assert.Equal((0, 1), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));

            GameplayEvents.SendResetLevelEvent();
            Assert.Empty(goals.Goals);
        }
        finally
        {
            GameplayEvents.GoalReachedEvent -= OnGoalReached;
        }
    }
}
