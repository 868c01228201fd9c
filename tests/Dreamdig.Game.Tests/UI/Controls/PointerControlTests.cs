using System.Numerics;
using Dreamdig.Engine;
using HXUserInterface;

namespace Dreamdig.Game.Tests.UI.Controls;

/// <summary>
/// The drag and offset controls of both generations and the older joystick, through a real touch area on a
/// 540-pixel-wide screen (the older controls' dead zone of 0.05 screen widths is 27 pixels).
/// </summary>
public sealed class PointerControlTests : ControlHostFixture
{
    private static readonly Vector2 s_press = new(270, 300);
    private readonly ControlLog m_log = new();

    [Fact]
    public void The_drag_control_sends_the_movement_of_each_frame_and_a_finger_held_still_sends_zero_once()
    {
        var drag = new GameObject("Drag").AddComponent<HXDragControl>();
        drag.RegisterControllable(m_log);
        drag.Settings.outputScale = 2f;
        Press(s_press);
        DragTo(s_press + new Vector2(54, 0));
        DragTo(s_press + new Vector2(54, 27));
        Host.RunFrames(4);
        Release();
        Assert.Equal(new[] { "start", "(0.2, 0)", "(0, 0.1)", "(0, 0)", "stop" }, m_log.Calls);
    }

    [Theory]
    // Twice the offset must pass the inner dead zone (0.05): 13 pixels is 0.024 of the width, 14 is 0.026.
    [InlineData(13f, 0)]
    [InlineData(14f, 1)]
    public void The_offset_control_keeps_quiet_inside_its_dead_zone(float dx, int changes)
    {
        var offset = new GameObject("Offset").AddComponent<HXOffsetControl>();
        offset.RegisterControllable(m_log);
        Press(s_press);
        DragTo(s_press + new Vector2(dx, 0));
        Host.RunFrames(2);
        Assert.Equal(changes, m_log.Changes.Count());
    }

    [Fact]
    public void The_older_joystick_holds_back_only_the_first_drag_and_caps_at_its_size()
    {
        var stick = new GameObject("Stick").AddComponent<VirtualJoystick>();
        stick.RegisterControllable(m_log, useFixedUpdate: false);
        stick.m_factor = 2f;
        Host.RunFrame();
        Press(s_press);
        DragTo(s_press + new Vector2(20, 0));     // 0.037 of the width: still inside the first drag's dead zone
        DragTo(s_press + new Vector2(54, 0));     // 0.1: moving, half the stick's size of 0.2
        DragTo(s_press + new Vector2(10.8f, 0));  // back to 0.02: once moving, small offsets count
        DragTo(s_press + new Vector2(0, 540));    // a whole width up: capped at the stick's size
        Release();
        Assert.Equal(new[] { "start", "(1, 0)", "(0.2, 0)", "(0, 2)", "stop" }, m_log.Calls);
    }

    [Fact]
    public void The_older_joystick_with_a_dead_zone_on_every_drag_sends_zero_inside_it()
    {
        var stick = new GameObject("Stick").AddComponent<VirtualJoystick>();
        stick.RegisterControllable(m_log, useFixedUpdate: false);
        stick.m_deadZoneOnlyOnFirstDrag = false;
        Host.RunFrame();
        Press(s_press);
        DragTo(s_press + new Vector2(54, 0));
        DragTo(s_press + new Vector2(10.8f, 0));
        Assert.Equal(new[] { "start", "(0, 0)", "(0.5, 0)", "(0, 0)" }, m_log.Calls);
        stick.ToggleInputEnabled(false);
        Assert.Equal("stop", m_log.Calls[^1]);
        Release();
        Press(s_press);
        Assert.Equal(5, m_log.Calls.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_older_drag_and_offset_controls_wait_for_the_first_drag_then_drag_or_offset(bool isDrag)
    {
        SingleTargetControl control;
        if (isDrag)
        {
            var drag = new GameObject("Drag").AddComponent<DragControl>();
            drag.RegisterControllable(m_log);
            control = drag;
        }
        else
        {
            var offset = new GameObject("Offset").AddComponent<OffsetControl>();
            offset.RegisterControllable(m_log);
            control = offset;
        }
        Press(s_press);
        DragTo(s_press + new Vector2(20, 0));   // 0.037: inside the dead zone, nothing yet
        DragTo(s_press + new Vector2(54, 0));   // 0.1 from the press: moving
        DragTo(s_press + new Vector2(64.8f, 0)); // 0.02 further
        Release();
        string[] expected = isDrag
            ? ["start", "(0.1, 0)", "(0.02, 0)", "stop"]
            : ["start", "(0.1, 0)", "(0.12, 0)", "stop"];
        Assert.Equal(expected, m_log.Calls);
        Assert.False(control.m_moving);
    }

    [Fact]
    public void An_older_control_with_nothing_to_steer_says_so_once()
    {
        new GameObject("Lonely").AddComponent<DragControl>();
        Press(s_press);
        Release();
        Press(s_press);
        Release();
        Assert.Single(DebugLog.Recent, l => l.Contains("DragControl on 'Lonely' has no controllable"));
    }
}
