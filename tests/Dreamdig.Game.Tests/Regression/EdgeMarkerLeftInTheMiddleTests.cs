using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.DevTools;
using Dreamdig.Game.Tests.Stages;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Regression;

/// <summary>
/// In a wide window the ball dug out through the bottom of Mixed-1 got its edge marker in the middle of the
/// screen, crawling towards the edge: the marker was placed before its first switch-on, whose layout put it
/// back where the template had it. It must sit at the screen's edge on its first frame off screen.
/// </summary>
public sealed class EdgeMarkerLeftInTheMiddleTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void A_ball_leaving_through_the_bottom_gets_its_marker_at_the_bottom_edge_at_once(int width, int height)
    {
        StageSolution dig = StageSolution.Parse("stage Mixed-1\n120 stroke 8 13.8 8 -0.3\n", "out through the bottom", ShippedStages.SceneNames);
        var player = new SolutionPlayer(dig);
        using var run = new SolutionRun("Mixed-1", player);
        run.Host.Runtime.Screen.Width = width;
        run.Host.Runtime.Screen.Height = height;
        Assert.True(run.Host.RunUntil(() => player.FrameOfPlay > 0, 60));
        Dreamdig.Game.Characters.Ball ball = EngineObject.FindObjectOfType<Dreamdig.Game.Characters.Ball>()!;
        Assert.True(run.Host.RunUntil(() => Camera.Main!.WorldToViewportPoint(ball.Transform.Position).Y < 0f, 600), "the ball never left the view");

        OnScreenIndicators markers = OnScreenIndicators.Instance!;
        OnScreenIndicatorTargetData record = markers.Targets.Single(t => t.target == ball.Transform);
        var area = markers.GetComponent<Dreamdig.Engine.UI.RectTransform>()!.Size;
        Vector3 at = record.indicator!.Transform.LocalPosition;
        Assert.True(record.indicator.ActiveSelf);
        Assert.Equal(-area.Y / 2f + markers.m_edgeBuffer, at.Y, 1);
        Assert.True(at.X > 0f, $"the marker is at {at}, left of the middle, though the ball left on the right");
    }
}
