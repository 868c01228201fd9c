/*
 * Builds single widgets on bare objects and steps them with Host.RunFrame or RunFrames, so
 * expected times follow from the number of frames run. The timer tests share the Timer helper,
 * which wires display and actions before the widget is switched on. The garbage tests compare the
 * thread's allocation counter before and after a stretch of work. The touch tests listen to a
 * static event and unsubscribe again, since it outlives the object under test.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Tests.Util;
using Dreamdig.Game.Util;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.UI;

/// <summary>The small screen widgets on a headless engine at 60 frames a second.</summary>
public sealed class WidgetTests : UtilHostFixture
{
    /// <summary>
    /// Time is cut to whole seconds, not rounded: 59.99 shows 00:59. Minutes run on past the hour,
    /// so 3600 shows 60:00. SECONDS_PLUS_1 adds one after the cut, so 0.2 still shows 1 and 65.5
    /// shows 66.
    /// </summary>
    [Theory]
    [InlineData(0f, TimerWidget.Format.MINUTES_SECONDS, "00:00")]
    [InlineData(59.99f, TimerWidget.Format.MINUTES_SECONDS, "00:59")]
    [InlineData(65.5f, TimerWidget.Format.MINUTES_SECONDS, "01:05")]
    [InlineData(3600f, TimerWidget.Format.MINUTES_SECONDS, "60:00")]
    [InlineData(65.5f, TimerWidget.Format.SECONDS, "65")]
    [InlineData(65.5f, TimerWidget.Format.SECONDS_PLUS_1, "66")]
    [InlineData(0.2f, TimerWidget.Format.SECONDS_PLUS_1, "1")]
    public void The_timer_shows_whole_minutes_and_seconds_or_seconds_alone(float seconds, TimerWidget.Format format, string shown) =>
        Assert.Equal(shown, TimerWidget.FormatTime(seconds, format));

    /// <summary>
    /// The object stays inactive until display and actions are in place, so the widget does not
    /// start up without them. Each listener writes the action's set time and the ActionTime at the
    /// moment it fires: 3@2 is the action for 3 fired while ActionTime was 2.
    /// </summary>
    private TimerWidget Timer(List<string> fired, params int[] times)
    {
        var go = new GameObject("Timer");
        go.SetActive(false);
        TimerWidget timer = go.AddComponent<TimerWidget>();
        timer.m_display = go.AddComponent<Text>();
        foreach (int t in times)
        {
            var action = new TimerWidget.TimeAction { time = t };
            action.action.AddListener(() => fired.Add($"{t}@{TimerWidget.ActionTime}"));
            timer.m_timeActions.Add(action);
        }
        go.SetActive(true);
        return timer;
    }

    [Fact]
    public void A_three_second_count_down_fires_its_actions_latest_first_one_per_second_and_calls_back_once_at_zero()
    {
        var fired = new List<string>();
        int finished = 0;
        TimerWidget timer = Timer(fired, 1, 3);

        // After one frame 3 s has become about 2.98, whose whole second is 2, and the action for 3
        // has fired. After 61 frames about 1.98 is left and the action for 1 has fired. They were
        // added as 1, 3, so the order comes from the times and not from the list.
        timer.StartCountDown(3f, () => finished++);
        Host.RunFrame();
        Assert.Equal(new[] { "3@2" }, fired);
        Assert.Equal("00:02", timer.m_display!.text);
        Host.RunFrames(60);
        Assert.Equal(new[] { "3@2", "1@1" }, fired);
        Host.RunFrames(200);

        Assert.Equal(1, finished);
        Assert.False(timer.IsRunning());
        Assert.Equal(0f, timer.GetTime());
        Assert.Equal("00:00", timer.m_display.text);
    }

    [Fact]
    public void A_count_up_fires_a_later_action_on_its_first_second_change_and_pauses_and_resumes()
    {
        var fired = new List<string>();
        TimerWidget timer = Timer(fired, 5);

        timer.StartTimer();
        Host.RunFrame();
        Assert.Equal(new[] { "5@0" }, fired);
        Host.RunFrames(59);
        timer.PauseTimer();
        float paused = timer.GetTime();
        Host.RunFrames(30);
        Assert.Equal(paused, timer.GetTime());
        timer.ResumeTimer();
        timer.AddTime(60f);
        Host.RunFrame();

        // 61 frames in all ran unpaused, about 1.02 s, and with the 60 s added the clock is at
        // about 61.02.
        Assert.InRange(timer.GetTime(), 61f, 61.1f);
        Assert.Equal("01:01", timer.m_display!.text);
    }

    [Fact]
    public void A_running_clock_writes_its_text_only_when_the_shown_second_changes_and_makes_no_garbage_doing_it()
    {
        TimerWidget timer = Timer(new List<string>());
        timer.StartTimer();
        Host.RunFrame();
        string shown = timer.m_display!.text;

        Host.RunFrames(40);
        // Same compares references: 41 frames are still within second 0, so the very same string
        // must be there. At 71 frames the clock has passed one second.
        Assert.Same(shown, timer.m_display.text);
        Host.RunFrames(30);
        Assert.Equal("00:01", timer.m_display.text);

        // Whole seconds on the clock, frames in between: nothing allocated, though the text changed three times.
        // A clock that made garbage would make it in every such window; a one-off on this thread (seen once in a
        // loaded parallel run, never alone) is let off by measuring a second window before failing.
        long allocated = AllocatedOver(180);
        // 251 frames have run by now, about 4.18 s.
        Assert.Equal("00:04", timer.m_display.text);
        if (allocated != 0)
        {
            long again = AllocatedOver(180);
            Assert.Equal("00:07", timer.m_display.text);
            Assert.True(again == 0, $"the running clock allocated {allocated} B over three seconds, then {again} B over the next three");
        }
    }

    /// <summary>
    /// The counter covers the calling thread alone, so tests running in parallel do not add to it,
    /// and work done on other threads would not show.
    /// </summary>
    private long AllocatedOver(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_tournament_hud_shows_the_round_and_its_clock_every_frame_without_garbage()
    {
        var go = new GameObject("Hud");
        TournamentHud hud = go.AddComponent<TournamentHud>();
        hud.m_roundText = new GameObject("Round").AddComponent<Text>();
        hud.m_clockText = new GameObject("Clock").AddComponent<Text>();
        // The first call sets the round text outside the measured stretch; the loop then repeats
        // the same round while the clock moves on to 2.0 s.
        hud.Show(2, 3, 0f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 1; frame <= 120; frame++)
        {
            hud.Show(2, 3, frame / 60f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("ROUND 2/3", hud.RoundText);
        Assert.Equal("2.0 s", hud.m_clockText.text);
        Assert.Equal(0, allocated);
        // A round equal to the total reads FINAL instead of 3/3, and 61.25 rounds up to 61.3
        // without being split into minutes.
        hud.Show(3, 3, 61.25f);
        Assert.Equal("FINAL", hud.RoundText);
        Assert.Equal("61.3 s", hud.m_clockText.text);
    }

    [Fact]
    public void Two_fingers_without_multi_touch_count_as_the_first_alone()
    {
        var go = new GameObject("Area");
        TouchArea area = go.AddComponent<TouchArea>();
        area.m_supportMultiTouch = false;
        var presses = new List<TouchArea.PressType>();
        TouchArea.Input += presses.Add;

        area.OnPointerDown(new PointerEventData(0, Vector2.Zero));
        area.OnPointerDown(new PointerEventData(1, Vector2.One));
        // The second finger's press and release are both ignored, so lifting it must leave the
        // area held by the first.
        area.OnPointerUp(new PointerEventData(1, Vector2.One));
        Assert.True(TouchArea.IsInputDown);
        area.OnPointerUp(new PointerEventData(0, Vector2.Zero));
        TouchArea.Input -= presses.Add;

        Assert.Equal(new[] { TouchArea.PressType.DOWN, TouchArea.PressType.UP }, presses);
        Assert.False(TouchArea.IsInputDown);
    }

    [Fact]
    public void A_touch_area_switched_off_while_pressed_lets_go()
    {
        var go = new GameObject("Area");
        TouchArea area = go.AddComponent<TouchArea>();
        var presses = new List<TouchArea.PressType>();
        TouchArea.Input += presses.Add;

        area.OnPointerDown(new PointerEventData(0, Vector2.Zero));
        // No pointer-up arrives here: deactivation itself has to send the UP. The listener is
        // removed only after that, to catch it.
        go.SetActive(false);
        TouchArea.Input -= presses.Add;

        Assert.Equal(new[] { TouchArea.PressType.DOWN, TouchArea.PressType.UP }, presses);
        Assert.False(TouchArea.IsInputDown);
    }

    [Fact]
    public void The_frame_counter_averages_the_last_thirty_frames()
    {
        long now = 0;
        Host.Runtime.Clock = () => DateTimeOffset.FromUnixTimeMilliseconds(now);
        var go = new GameObject("Fps");
        FrameCounterWidget counter = go.AddComponent<FrameCounterWidget>();
        counter.m_text = go.AddComponent<Text>();

        for (int i = 0; i < 40; i++)
        {
            // Ten slow frames (50 ms) first, then thirty at 20 ms: only the fast ones are averaged at the end.
            now += i < 10 ? 50 : 20;
            Host.RunFrame();
        }

        // Thirty frames in 600 ms are 50 a second; with the ten slow ones counted in, 40 frames in
        // 1100 ms would give about 36.
        Assert.Equal(50f, counter.Average, 3);
        Assert.Equal("FPS: 50", counter.m_text.text);
    }

    [Fact]
    public void A_fade_out_on_a_switched_off_panel_switches_it_on_fades_it_and_leaves_it_off()
    {
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        FadeWidget fade = panel.AddComponent<FadeWidget>();
        fade.m_backgroundImage = panel.AddComponent<Image>();
        fade.m_fadeTimeMs = 200;
        int done = 0;

        fade.Fade(FadeWidget.FadeAction.FADE_OUT, () => done++, HXEase.Type.NONE, -1, false);
        Assert.True(panel.ActiveSelf);
        // Five frames are about 83 ms of the 200 ms set on the widget, so the alpha is part way;
        // the next thirty run well past the end.
        Host.RunFrames(5);
        Assert.InRange(fade.Group!.Alpha, 0.01f, 0.99f);
        Host.RunFrames(30);

        Assert.False(panel.ActiveSelf);
        Assert.Equal(0f, fade.Group.Alpha);
        Assert.Equal(1, done);
        Assert.Equal(fade.m_transparentColor, fade.m_backgroundImage.Color);
    }

    [Fact]
    public void A_fade_in_reaches_full_opacity_and_the_opaque_colour_and_nothing_hides_at_once()
    {
        var panel = new GameObject("Panel");
        FadeWidget fade = panel.AddComponent<FadeWidget>();
        fade.m_backgroundImage = panel.AddComponent<Image>();
        fade.m_opaqueColor = new Color(0.1f, 0.2f, 0.3f, 0.8f);
        // The first frame carries out the start action, so the fade in that follows begins from a
        // switched-off panel.
        Host.RunFrame();
        Assert.False(panel.ActiveSelf, "the authored start action is NOTHING");

        fade.Fade(FadeWidget.FadeAction.FADE_IN, null, HXEase.Type.OUT_QUAD, 100, true);
        Host.RunFrames(20);

        Assert.Equal(1f, fade.Group!.Alpha);
        Assert.Equal(fade.m_opaqueColor, fade.m_backgroundImage.Color);
    }

    [Fact]
    public void The_image_rotator_turns_its_axis_by_its_speed_and_the_one_liners_do_their_one_thing()
    {
        var wheel = new GameObject("Wheel");
        ImageRotator rotator = wheel.AddComponent<ImageRotator>();
        rotator.m_rotationSpeed = 90f;
        var hidden = new GameObject("Guide");
        hidden.AddComponent<HiddenOnPlay>();
        var marker = new GameObject("Desktop");
        marker.AddComponent<DesktopApp>();

        Host.RunFrames(61);

        // At 90 degrees a second 61 frames turn 91.5 degrees, or 90 if the first frame adds
        // nothing; the range takes both.
        Assert.InRange(MathHelper.NormalizeAngle(Quat.ToEuler(wheel.Transform.Rotation).Z), 89f, 91.6f);
        Assert.False(hidden.ActiveSelf);
        Assert.Null(marker.GetComponent<DesktopApp>());
    }
}
