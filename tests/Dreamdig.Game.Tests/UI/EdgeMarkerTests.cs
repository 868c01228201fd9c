/*
 * Plays the shipped first stage and follows one star from inside the view, past the right edge, to
 * its destruction, reading the marker records of the game screen's OnScreenIndicators.
 * StartPlaying has to come first, as it brings up the screen that holds the component.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Flow;
using HXUserInterface;

namespace Dreamdig.Game.Tests.UI;

/// <summary>Edge markers on the shipped game screen for the first stage's things, in view and carried out of it.</summary>
public sealed class EdgeMarkerTests : GameFlowTestBase
{
    private OnScreenIndicators StartPlaying()
    {
        Boot();
        Input.Tap(KeyCode.Space);
        GameScreen screen = WaitForScreen<GameScreen>();
        Host.RunFrames(60);
        return screen.GetComponentInChildren<OnScreenIndicators>(includeInactive: true)!;
    }

    [Fact]
    public void The_stage_things_in_view_have_hidden_markers_and_one_carried_off_screen_is_marked_at_the_edge_until_it_is_gone()
    {
        OnScreenIndicators indicators = StartPlaying();
        Assert.NotEmpty(indicators.Targets);
        Assert.All(indicators.Targets, r => Assert.False(r.indicator!.ActiveSelf, $"{r.target!.GameObject.Name} is in view"));

        Star star = Assert.IsType<Star>(GameObject.FindObjectsOfType<Star>().FirstOrDefault() ?? throw new InvalidOperationException("the first stage has a star"));
        // Records are matched by transform reference, and this one is fetched before the star
        // moves, so the later checks follow the same marker.
        OnScreenIndicatorTargetData record = Assert.Single(indicators.Targets, r => ReferenceEquals(r.target, star.Transform));
        star.Transform.Position += new Vector3(80f, 0f, 0f);
        Host.RunFrames(2);
        Assert.True(record.indicator!.ActiveSelf);
        Assert.True(record.indicator.Transform.LocalPosition.X > 0f, "the marker sits on the right, where the star went");
        // Up is the direction the marker points in; an X above 0.9 keeps it within about 26
        // degrees of straight right.
        Assert.True(record.indicator.Transform.Up.X > 0.9f, "and points right");

        int before = indicators.Targets.Count;
        GameObject.Destroy(star.GameObject);
        Host.RunFrames(2);
        Assert.Equal(before - 1, indicators.Targets.Count);
    }
}
