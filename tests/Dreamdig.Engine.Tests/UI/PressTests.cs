/*
 * Plays scripted pointer input through the event system and checks which control receives it. The
 * constructor supplies the canvas and the EventSystem; tests add controls, write a script with Tap
 * or Script, run frames and then look at click counts, logs or state. Script frames are absolute
 * numbers, so later input in a test must name a frame not yet run. Positions are given in canvas
 * units and converted by Px.
 */
using System.Numerics;
using Dreamdig.Engine.UI;

namespace Dreamdig.Engine.Tests.UI;

/// <summary>Presses from scripted input reaching buttons: order, groups, sorting, selection and the pressed look.</summary>
public sealed class PressTests : UiTestBase
{
    private readonly Canvas m_canvas;

    public PressTests()
    {
        m_canvas = NewCanvas();
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>Canvas units (from the centre) to screen pixels.</summary>
    private Vector2 Px(float x, float y) => m_canvas.CanvasToScreenPoint(new Vector2(x, y));

    /// <summary>
    /// Pressing and releasing take separate frames, so at least frame + 1 frames must have run
    /// before the click can be checked.
    /// </summary>
    private void Tap(Vector2 at, int frame = 2) => Script($"{frame} down {At(at)}\n{frame + 1} up");

    [Fact]
    public void A_tap_clicks_the_topmost_button_in_drawing_order()
    {
        Button back = NewButton("Back", m_canvas, Vector2.Zero, new Vector2(400, 400));
        Button front = NewButton("Front", m_canvas, new Vector2(100, 0), new Vector2(400, 400));
        var clicks = new List<string>();
        back.OnClick.AddListener(() => clicks.Add("back"));
        front.OnClick.AddListener(() => clicks.Add("front"));
        // The canvas centre lies in both buttons: the back one spans x from -200 to 200, the front
        // one from -100 to 300.
        Tap(Px(0, 0));
        Host.RunFrames(4);
        Assert.Equal(new[] { "front" }, clicks);

        // Moving the front button first among its siblings puts it behind.
        front.Transform.SetSiblingIndex(0);
        // Four frames have already run, so this tap is set for frames 6 and 7.
        Tap(Px(0, 0), frame: 6);
        Host.RunFrames(4);
        Assert.Equal(new[] { "front", "back" }, clicks);
        Assert.Equal(back.GameObject, Ui.Raycast(Px(0, 0))!.GameObject);
    }

    [Fact]
    public void A_canvas_sorted_higher_takes_the_press_and_the_game_can_ask_about_it()
    {
        Canvas popups = NewCanvas("Popups", sortingOrder: 10);
        Button screenButton = NewButton("Play", m_canvas, Vector2.Zero, new Vector2(300, 300));
        Button popupButton = NewButton("Close", popups, Vector2.Zero, new Vector2(300, 300));
        int screen = 0, popup = 0;
        screenButton.OnClick.AddListener(() => screen++);
        popupButton.OnClick.AddListener(() => popup++);
        // The release at frame 3 leaves the pointer where it was; the move at frame 5 takes it to
        // x = 400, past the buttons' edge at 150.
        Script($"2 down {At(Px(0, 0))}\n3 up\n5 move {At(Px(400, 0))}");
        Host.RunFrames(3);
        Assert.Equal((0, 1), (screen, popup));
        // Still true after the release, because the pointer rests on the popup.
        Assert.True(EventSystem.IsPointerOverUI());
        Host.RunFrames(2);
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void Groups_that_do_not_block_let_presses_through_and_uninteractable_controls_ignore_them()
    {
        Button under = NewButton("Under", m_canvas, Vector2.Zero, new Vector2(300, 300));
        // Added after the button, so it draws over it and takes the press first.
        RectTransform overlay = NewElement("Overlay", m_canvas, Vector2.Zero, new Vector2(1080, 1920));
        overlay.GameObject.AddComponent<Image>();
        CanvasGroup group = overlay.GameObject.AddComponent<CanvasGroup>();
        int clicks = 0;
        under.OnClick.AddListener(() => clicks++);

        Tap(Px(0, 0));
        Host.RunFrames(4);
        Assert.Equal(0, clicks); // the full-screen image hides the button

        // The overlay stays visible but the raycast now passes through to the button.
        group.BlocksRaycasts = false;
        Tap(Px(0, 0), frame: 6);
        Host.RunFrames(4);
        Assert.Equal(1, clicks);

        under.Interactable = false;
        Tap(Px(0, 0), frame: 10);
        Host.RunFrames(4);
        Assert.Equal(1, clicks);
        // Switched back on so that the group added next is the one thing holding the button back.
        under.Interactable = true;
        under.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Tap(Px(0, 0), frame: 14);
        Host.RunFrames(4);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_released_off_the_button_is_no_click()
    {
        Button button = NewButton("Button", m_canvas, Vector2.Zero, new Vector2(200, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The press begins on the button, but (500, 500) is outside its ±100 extent when the
        // finger lifts.
        Script($"2 down {At(Px(0, 0))}\n3 move {At(Px(500, 500))}\n4 up");
        Host.RunFrames(5);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_pressed_control_is_selected_before_the_late_pass_and_looks_pressed_while_held()
    {
        Button button = NewButton("Start", m_canvas, Vector2.Zero, new Vector2(200, 200));
        SelectionProbe probe = new GameObject("Probe").AddComponent<SelectionProbe>();
        Image image = button.GetComponent<Image>()!;
        // The second press, at (400, 800), meets no control and therefore clears the selection.
        Script($"2 down {At(Px(0, 0))}\n5 up\n7 down {At(Px(400, 800))}\n8 up");
        Host.RunFrames(3);
        // Three frames in, the button is still held: its release comes at frame 5.
        Assert.Equal(new[] { "2:Start" }, probe.Seen);
        Assert.True(button.IsPressed);
        // The pressed look is applied through Tint, which is separate from the image's own Color.
        Assert.Equal(button.Colors.PressedColor, image.Tint);
        Host.RunFrames(3);
        Assert.False(button.IsPressed);
        // Letting go ends the press but not the selection.
        Assert.Equal(SelectionState.SELECTED, button.State);
        Host.RunFrames(3);
        Assert.Equal(new[] { "2:Start", "7:none" }, probe.Seen);
        Assert.Equal(button.Colors.NormalColor, image.Tint);
    }

    [Fact]
    public void Down_and_up_handlers_get_the_finger_and_the_up_goes_to_the_pressed_object()
    {
        RectTransform area = NewElement("TouchArea", m_canvas, Vector2.Zero, new Vector2(1080, 1920));
        area.GameObject.AddComponent<Image>();
        PointerLog log = area.GameObject.AddComponent<PointerLog>();
        // (500, 900) is still inside the area, whose half size is (540, 960). The move itself logs
        // nothing, and lines that name no finger act as finger 0.
        Script($"2 down {At(Px(0, 0))}\n3 move {At(Px(500, 900))}\n4 up");
        Host.RunFrames(5);
        Assert.Equal(new[] { "down 0", "up 0" }, log.Events);
    }

    [Fact]
    public void A_second_finger_clicks_a_button_while_the_first_is_held_elsewhere()
    {
        // The area covers y from -800 to 0 and the button 450 to 750, so each finger has its own
        // target.
        RectTransform area = NewElement("TouchArea", m_canvas, new Vector2(0, -400), new Vector2(1080, 800));
        area.GameObject.AddComponent<Image>();
        PointerLog log = area.GameObject.AddComponent<PointerLog>();
        Button button = NewButton("Pause", m_canvas, new Vector2(0, 600), new Vector2(300, 300));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Script($"2 down {At(Px(0, -400))}\n4 finger 1 down {At(Px(0, 600))}\n5 finger 1 up\n7 up");
        // Stops after finger 1 lifts at frame 5 and before finger 0 does at frame 7.
        Host.RunFrames(5);
        Assert.Equal(1, clicks);
        // Finger 1's release must not reach the area that finger 0 is holding.
        Assert.Equal(new[] { "down 0" }, log.Events);
        Assert.True(Ui.IsPointerOverUI(0));
        Host.RunFrames(3);
        Assert.Equal(new[] { "down 0", "up 0" }, log.Events);
    }
}


/// <summary>
/// Keeps the pointer id with each event, so a test can tell which finger caused it as well as the
/// order.
/// </summary>
public sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler
{
    public readonly List<string> Events = new();

    public void OnPointerDown(PointerEventData eventData) => Events.Add($"down {eventData.PointerId}");

    public void OnPointerUp(PointerEventData eventData) => Events.Add($"up {eventData.PointerId}");
}
