using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Flow;
using Dreamdig.Game.Tests.Stages;
using Dreamdig.Testing;

namespace Dreamdig.Game.Tests.Regression;

/// <summary>
/// A ball that has lain still long enough to fall asleep on the sand, and then has the sand dug from under
/// it, as a player who stops to think before digging does: it must wake and fall, never hover over the hole.
/// </summary>
public sealed class SleepingBodyOverDugSandTests : GameFlowTestBase
{
    [Theory]
    [InlineData(0.8f, 0f, 60)]
    [InlineData(2.5f, 0f, 60)]
    [InlineData(0.8f, 0.45f, 30)]
    [InlineData(0.8f, -0.5f, 144)]
    [InlineData(1.6f, 0.5f, 20)]
    [InlineData(0.5f, 1.0f, 45)]
    public void A_ball_asleep_on_the_sand_falls_when_the_sand_under_it_is_dug_away(float cutBelowTop, float cutAside, int framesPerSecond)
    {
        Host.FrameTime = 1f / framesPerSecond;
        (int level, int stage) = ShippedStages.PositionOf("L02-S1");
        PlayStage(level, stage);
        Ball ball = Assert.Single(GameObject.FindObjectsOfType<Ball>());
        Rigidbody body = ball.GetComponent<Rigidbody>()!;
        Assert.True(Host.RunUntil(() => body.IsSleeping, 10 * 60), $"the ball never fell asleep; speed {body.Velocity.Length()}");
        float restingY = body.Position.Y;

        // One press well below the ball, then the sand between: the ball has nothing under it.
        float x = body.Position.X + cutAside;
        PointerStrokes.Stroke(Host, Input, new[] { x, 14f - cutBelowTop, x, 14f - cutBelowTop - 0.3f });
        PointerStrokes.Stroke(Host, Input, new[] { x, 13.6f, x, 14f - cutBelowTop });
        Host.RunFrames(framesPerSecond * 2);

        Assert.True(body.Position.Y < restingY - 1f, $"the ball hovers at {body.Position.Y} (it rested at {restingY}); asleep: {body.IsSleeping}");
    }
}
