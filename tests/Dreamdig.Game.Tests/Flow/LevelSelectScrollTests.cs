using System.Numerics;
using Dreamdig.Engine;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>
/// The shipped level select with every authored level: dragged up and down, paged by sideways swipes, and a
/// drag that starts on a stage is no choice of it.
/// </summary>
public sealed class LevelSelectScrollTests : GameFlowTestBase
{
    private LevelSelectScreen OpenLevelSelect()
    {
        Boot();
        Input.Tap(KeyCode.L);
        LevelSelectScreen select = WaitForScreen<LevelSelectScreen>();
        Host.RunFrame();
        return select;
    }

    /// <summary>Drags the pointer from one screen fraction (top-left origin) to another over <paramref name="frames"/> frames.</summary>
    private void Drag(Vector2 from, Vector2 to, int frames)
    {
        Input.Fraction = from;
        Input.Press();
        Host.RunFrame();
        for (int i = 1; i <= frames; i++)
        {
            Input.Fraction = Vector2.Lerp(from, to, i / (float)frames);
            Host.RunFrame();
        }
        Input.Release();
        Host.RunFrames(2);
    }

    [Fact]
    public void Dragging_the_list_up_brings_later_levels_in_and_hides_the_first_and_dragging_back_returns()
    {
        LevelSelectScreen select = OpenLevelSelect();
        Assert.Contains(select.StageButtons, b => b.Level == 0);
        Assert.DoesNotContain(select.StageButtons, b => b.Level == 3);

        // Slowly, so it is a drag and no swipe: up by a third of the screen.
        Drag(new Vector2(0.5f, 0.55f), new Vector2(0.5f, 0.22f), 40);
        Assert.True(select.Scroll > 200f, $"scrolled only {select.Scroll}");
        Assert.DoesNotContain(select.StageButtons, b => b.Level == 0);
        Assert.Contains(select.StageButtons, b => b.Level == 3);
        Assert.Same(select, CurrentScreen);

        Drag(new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.9f), 40);
        Assert.Equal(0f, select.Scroll);
        Assert.Contains(select.StageButtons, b => b.Level == 0);
    }

    [Fact]
    public void The_list_scrolls_to_its_last_level_and_no_further()
    {
        LevelSelectScreen select = OpenLevelSelect();
        for (int i = 0; i < 12; i++)
        {
            Drag(new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.25f), 40);
        }
        int lastLevel = HXGameplay.LevelOrderManager.Instance.GetlevelCount() - 1;
        Assert.Contains(select.StageButtons, b => b.Level == lastLevel);
        Assert.Equal(select.PageCount - 1, select.Page);
        float end = select.Scroll;
        Drag(new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.25f), 40);
        Assert.Equal(end, select.Scroll);
    }

    [Fact]
    public void A_quick_stroke_to_the_left_turns_to_the_next_page_and_one_to_the_right_back()
    {
        LevelSelectScreen select = OpenLevelSelect();
        Drag(new Vector2(0.8f, 0.5f), new Vector2(0.2f, 0.5f), 4);
        Assert.Equal(1, select.Page);
        Assert.Contains(select.StageButtons, b => b.Level == 3);
        Drag(new Vector2(0.8f, 0.5f), new Vector2(0.2f, 0.5f), 4);
        Assert.Equal(2, select.Page);
        Drag(new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f), 4);
        Assert.Equal(1, select.Page);
        // A slow sideways drag is no swipe.
        Drag(new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f), 60);
        Assert.Equal(1, select.Page);
        Assert.Same(select, CurrentScreen);
    }

    [Fact]
    public void A_drag_that_starts_and_ends_on_an_open_stage_does_not_play_it_but_a_tap_does()
    {
        LevelSelectScreen select = OpenLevelSelect();
        LevelSelectStageButton first = select.StageButtons.Single(b => b.Level == 0 && b.Stage == 0);
        Vector2 at = ScreenFraction(first.GameObject);
        // Down a little and back: the button is under the finger at both ends, but the list moved.
        Input.Fraction = at;
        Input.Press();
        Host.RunFrame();
        Input.Fraction = at + new Vector2(0f, 0.04f);
        Host.RunFrames(5);
        Input.Fraction = at;
        Host.RunFrames(5);
        Input.Release();
        Host.RunFrames(3);
        Assert.Same(select, CurrentScreen);

        ClickOn(first.GameObject);
        Assert.True(Host.RunUntil(() => CurrentScreen is StartScreen, 60), "a tap on the open stage did not play it");
    }

    private Vector2 ScreenFraction(GameObject element)
    {
        Vector3[] corners = element.GetComponent<Dreamdig.Engine.UI.RectTransform>()!.GetWorldCorners();
        Vector3 middle = (corners[0] + corners[2]) / 2f;
        return new Vector2(middle.X / Host.Runtime.Screen.Width, 1f - middle.Y / Host.Runtime.Screen.Height);
    }
}
