using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>Winning the shipped stages as a player does: dig a tunnel from the ball down to the bed with the pointer.</summary>
public sealed class StageDiggingWinTests : GameFlowTestBase
{
    private static ProgressManagerAccess Progress => Umbrella.GameCore.ProgressManager;

    private void PointAt(Vector3 world)
    {
        Camera camera = Camera.Main!;
        Vector3 screen = camera.WorldToScreenPoint(world);
        Input.Fraction = new Vector2(screen.X / camera.PixelWidth, 1f - screen.Y / camera.PixelHeight);
    }

    /// <summary>Holds the pointer down and drags it from <paramref name="from"/> to <paramref name="to"/>, 0.3 units a frame.</summary>
    private void Drag(Vector3 from, Vector3 to)
    {
        PointAt(from);
        Input.Press();
        int steps = (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.3f);
        for (int i = 0; i <= steps; i++)
        {
            PointAt(Vector3.Lerp(from, to, i / (float)steps));
            Host.RunFrame();
        }
        Input.Release();
        Host.RunFrame();
    }

    [Fact]
    public void Digging_from_the_ball_down_to_the_bed_wins_the_first_stage()
    {
        Boot();
        Input.Tap(KeyCode.Space);
        WaitForScreen<GameScreen>();
        Goal bed = Assert.Single(GameObject.FindObjectsOfType<Goal>());
        Ball ball = Assert.Single(GameObject.FindObjectsOfType<Ball>());
        Assert.Same(bed, GameController.Instance.GoalManager!.NextTargetGoal());
        Host.RunFrames(30);
        Vector3 resting = ball.Transform.Position;
        Assert.False(bed.HasBeenTriggered(), "the ball waits on the sand until someone digs");

        Drag(new Vector3(resting.X, resting.Y - 0.8f, 0f), new Vector3(bed.Transform.Position.X, bed.Transform.Position.Y + 2.5f, 0f));
        bool reached = Host.RunUntil(bed.HasBeenTriggered, 5 * 60);

        Assert.True(reached, $"the ball stopped at {ball.Transform.Position}");
        Assert.True(Host.RunUntil(() => Events.Contains("StageComplete"), 2 * 60 + 5), "the stage was not completed");
        Assert.IsType<LevelCompleteScreen>(CurrentScreen);
        Assert.Equal((0, 1), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        Assert.Equal(1, Umbrella.Core.GetInt(ProgressManager.STAGE_INDEX_KEY, -1));
    }
}
