/*
 * Exercises ScreenManager's screen stack with bare screens under a canvas built for the test,
 * without the shipped templates. The constructor gives the manager that canvas, and each test then
 * pushes, pops or replaces screens and runs a frame where removed ones have to be gone. The same
 * state is read in three ways: the stack as the manager lists it, the canvas children in drawing
 * order, and the children that are active. These can differ, because a screen pushed behind is the
 * top of the stack but not the last one drawn.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXUserInterface;
using Screen = HXUserInterface.Screen;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>
/// Adds nothing to Screen, so whatever the tests observe comes from the base class and the manager.
/// </summary>
internal sealed class PlainScreen : Screen
{
}

public sealed class ScreenStackTests : FlowTestBase
{
    private readonly ScreenManager m_screens;
    private readonly Transform m_canvas;

    public ScreenStackTests()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        m_canvas = canvas.Transform;
        m_screens = ScreenManager.Instance;
        // Must come before the first push, since DrawOrder and Visible look only at the children
        // of this canvas.
        m_screens.SetRootCanvas(canvas);
    }

    private static Screen Template(string name)
    {
        var go = new GameObject(name);
        Screen screen = go.AddComponent<PlainScreen>();
        // Templates are left inactive, yet pushed screens turn up in Visible, so activation is
        // part of the push.
        go.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Later children are drawn on top. Objects already destroyed are skipped so that they don't
    /// count as drawn.
    /// </summary>
    private string[] DrawOrder() => m_canvas.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.Name).ToArray();

    private string[] Visible() => m_canvas.Children.Where(c => c.GameObject.ActiveInHierarchy).Select(c => c.Name).ToArray();

    /// <summary>
    /// Lists the bottom screen first and the current one last.
    /// </summary>
    private string[] Stack() => m_screens.GetScreenStack().Select(s => s.Name).ToArray();

    [Fact]
    public void A_push_that_keeps_the_previous_screen_shows_both_and_a_pop_destroys_only_the_new_one()
    {
        Screen first = m_screens.PushScreen(Template("A"), pushBehind: false, disablePreviousScreen: true);
        Screen second = m_screens.PushScreen(Template("B"), pushBehind: false, disablePreviousScreen: false);
        string[] visibleBoth = Visible();

        // PopScreen returns the screen that is now on top, not the one it removed.
        Screen? top = m_screens.PopScreen();
        Host.RunFrame();

        Assert.Equal(new[] { "A", "B" }, visibleBoth);
        Assert.Same(first, top);
        // The variable still holds a reference; the engine's own equality makes a destroyed object
        // equal to null, so a plain reference check would not do here.
        Assert.True(second == null, "the popped screen is destroyed at the end of the frame");
        Assert.Equal(new[] { "A" }, Visible());
    }

    [Fact]
    public void A_push_that_hides_the_previous_screen_shows_it_again_when_popped()
    {
        m_screens.PushScreen(Template("A"), false, true);
        m_screens.PushScreen(Template("B"), false, true);
        string[] visibleAfterPush = Visible();

        m_screens.PopScreen();
        Host.RunFrame();

        Assert.Equal(new[] { "B" }, visibleAfterPush);
        Assert.Equal(new[] { "A" }, Visible());
    }

    [Fact]
    public void A_push_behind_draws_under_the_previous_screen_but_becomes_the_top()
    {
        m_screens.PushScreen(Template("A"), false, true);
        m_screens.PushScreen(Template("B"), false, true);

        Screen behind = m_screens.PushScreen(Template("C"), pushBehind: true, disablePreviousScreen: false);

        Assert.Same(behind, m_screens.GetCurrentScreen());
        Assert.Equal(new[] { "A", "C", "B" }, DrawOrder());
        // A stays hidden from the push of B; pushing C with disablePreviousScreen false only
        // spares B.
        Assert.Equal(new[] { "C", "B" }, Visible());
    }

    [Fact]
    public void Replace_swaps_only_the_top_and_replace_all_leaves_one_screen()
    {
        m_screens.PushScreen(Template("A"), false, true);
        m_screens.PushScreen(Template("B"), false, true);
        m_screens.PushScreen(Template("C"), false, true);

        m_screens.ReplaceScreen(Template("D"), pushBehind: false);
        Host.RunFrame();
        string[] afterReplace = Stack();
        string[] drawnAfterReplace = DrawOrder();
        m_screens.ReplaceAllScreens(Template("E"));
        Host.RunFrame();

        Assert.Equal(new[] { "A", "B", "D" }, afterReplace);
        Assert.Equal(new[] { "A", "B", "D" }, drawnAfterReplace);
        Assert.Equal(new[] { "E" }, Stack());
        Assert.Equal(new[] { "E" }, DrawOrder());
        Assert.Equal(new[] { "E" }, Visible());
    }

    [Fact]
    public void Replace_at_a_stack_level_keeps_the_screens_below_it()
    {
        m_screens.PushScreen(Template("A"), false, true);
        m_screens.PushScreen(Template("B"), false, true);
        m_screens.PushScreen(Template("C"), false, true);

        // Levels count from 0 at the bottom, so level 1 removes both B and C and puts D directly
        // on A, which remains hidden.
        m_screens.ReplaceScreenAtStackLevel(Template("D"), 1);
        Host.RunFrame();

        Assert.Equal(new[] { "A", "D" }, Stack());
        Assert.Equal(new[] { "D" }, Visible());
    }

    [Fact]
    public void Replacing_an_empty_stack_just_pushes_and_popping_an_empty_stack_is_refused()
    {
        // With an empty stack there is nothing to go behind, so pushBehind has no effect on the
        // result.
        m_screens.ReplaceScreen(Template("A"), pushBehind: true);

        Assert.Equal(new[] { "A" }, Stack());
        // Popping the last screen is allowed and leaves the stack empty; only the pop after it
        // throws.
        m_screens.PopScreen();
        Assert.Throws<InvalidOperationException>(() => m_screens.PopScreen());
    }

    [Fact]
    public void A_path_that_names_no_screen_template_is_refused_with_the_path()
    {
        var e = Assert.Throws<ArgumentException>(() => m_screens.PushScreen("Prefabs/Screens/NoSuchScreen", false, true));

        Assert.Contains("Prefabs/Screens/NoSuchScreen", e.Message);
    }
}
