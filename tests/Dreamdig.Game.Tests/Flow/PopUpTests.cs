/*
 * Runs the fade pop-up in the booted game and checks its callbacks, colour, closing and the shared
 * count of open pop-ups. ShowPopup creates it from a template path, then either DoFade runs the
 * whole cycle or DoUpFade and DoDownFade run its halves. Frames must be run after each call for
 * the fade to progress.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>The shipped full-screen fade pop-up, shown over the running game.</summary>
public sealed class PopUpTests : GameFlowTestBase
{
    /// <summary>
    /// An alpha of 1 hides the game completely and 0 leaves it fully visible.
    /// </summary>
    private float FadeAlpha(PopUpFullScreenFade fade) => fade.GetComponentInChildren<Image>()!.Color.A;

    [Fact]
    public void A_fade_covers_the_screen_calls_back_uncovers_it_and_closes_and_a_second_fade_meanwhile_is_ignored()
    {
        Boot();
        var journal = new List<string>();
        bool closed = false;
        PopUpFullScreenFade fade = PopUpBase.ShowPopup<PopUpFullScreenFade>(PopUpFullScreenFade.TEMPLATE_PATH, () => closed = true);
        // Read at once, since the count is back to 0 when the fade has finished.
        int openWhileShown = PopUpBase.OpenPopUpCount;

        // The alpha is read inside the callbacks, which proves that each fires at the end of its
        // half and not merely in the right order.
        fade.DoFade(() => journal.Add($"covered {FadeAlpha(fade):0.00}"), () => journal.Add($"uncovered {FadeAlpha(fade):0.00}"));
        // Called before any frame has run, so the first fade is still under way and neither of
        // these callbacks may reach the journal.
        fade.DoFade(() => journal.Add("second"), () => journal.Add("second done"));
        bool underLayer = fade.GetComponentInParent<PopUpLayer>() != null;
        Host.RunFrames(60);

        Assert.True(underLayer, "pop-ups are made on the pop-up layer");
        Assert.Equal(1, openWhileShown);
        Assert.Equal(new[] { "covered 1.00", "uncovered 0.00" }, journal);
        Assert.True(closed);
        Assert.True(fade == null, "the pop-up is gone after its fade");
        Assert.Equal(0, PopUpBase.OpenPopUpCount);
    }

    [Fact]
    public void Up_and_down_fades_can_be_driven_apart_and_take_the_colour_asked_for()
    {
        Boot();
        PopUpFullScreenFade fade = PopUpBase.ShowPopup<PopUpFullScreenFade>(PopUpFullScreenFade.TEMPLATE_PATH);
        fade.SetColor(new Color(1f, 1f, 1f));
        bool up = false;
        bool down = false;

        fade.DoUpFade(() => up = true);
        Host.RunFrames(30);
        Color covered = fade.GetComponentInChildren<Image>()!.Color;
        // Even with close set to false, the pop-up is expected to be gone and no longer counted 30
        // frames later.
        fade.DoDownFade(() => down = true, close: false);
        Host.RunFrames(30);

        Assert.True(up);
        Assert.Equal((1f, 1f, 1f, 1f), (covered.R, covered.G, covered.B, covered.A));
        Assert.True(down);
        Assert.True(fade == null);
        Assert.Equal(0, PopUpBase.OpenPopUpCount);
    }

    [Fact]
    public void A_path_that_names_no_pop_up_is_refused_with_the_path()
    {
        Boot();

        var e = Assert.Throws<ArgumentException>(() => PopUpBase.ShowPopup<PopUpFullScreenFade>("Prefabs/Popups/Missing"));

        Assert.Contains("Prefabs/Popups/Missing", e.Message);
    }
}
