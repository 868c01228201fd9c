/*
 * Drives an HXVirtualJoystick with a simulated finger and checks its outputs as well as the calls
 * it sends to a ControlLog. Press, DragTo and Release each run one frame, so the joystick has
 * handled the input by the time a test looks. Drags are given as pixel offsets from s_press, and
 * the expected signal is that offset over the radius: 27 pixels give 0.5.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXUserInterface;

namespace Dreamdig.Game.Tests.UI.Controls;

/// <summary>
/// The current joystick driven through a real touch area: a 540-pixel-wide screen gives the default
/// stick a radius of 54 pixels.
/// </summary>
public sealed class JoystickTests : ControlHostFixture
{
    /// <summary>
    /// Leaves room for the longest drag, 200 pixels to the left, to stay on the screen.
    /// </summary>
    private static readonly Vector2 s_press = new(270, 300);
    private readonly HXVirtualJoystick m_joystick;
    private readonly ControlLog m_log = new();

    /// <summary>
    /// The log joins before any press, so it hears the start of the first one. xUnit makes a new
    /// instance for each test case, so the joystick and the log begin fresh.
    /// </summary>
    public JoystickTests()
    {
        m_joystick = new GameObject("Joystick").AddComponent<HXVirtualJoystick>();
        m_joystick.RegisterControllable(m_log);
    }

    /// <summary>
    /// Squared output gives the larger axis the offset's whole length: (20, 20) is 28.28 pixels
    /// long, 0.5238 of the radius, so both axes read 0.5238 instead of 0.370. At the zone limits, 2
    /// pixels are 0.037 of the radius and 52 are 0.963.
    /// </summary>
    [Theory]
    // Inside the inner dead zone (0.05 of the radius): nothing.
    [InlineData(2f, 0f, false, 0f, 0f)]
    // Between the zones: the offset over the radius.
    [InlineData(27f, 0f, false, 0.5f, 0f)]
    [InlineData(0f, -40.5f, false, 0f, -0.75f)]
    // Past the outer zone (0.95): a unit vector, however far.
    [InlineData(52f, 0f, false, 1f, 0f)]
    [InlineData(100f, 100f, false, 0.7071f, 0.7071f)]
    // Squared: the disc is stretched onto the square, so a full diagonal reaches the corner.
    [InlineData(100f, 100f, true, 1f, 1f)]
    [InlineData(-200f, 0f, true, -1f, 0f)]
    [InlineData(20f, 20f, true, 0.5238f, 0.5238f)]
    public void The_signal_is_the_offset_over_the_radius_with_dead_zones_and_an_optional_square(
        float dx, float dy, bool squared, float x, float y)
    {
        if (squared)
        {
            m_joystick.Settings.joystickShape = HXVirtualJoystick.JoystickSettings.JoystickShape.Squared;
        }
        Press(s_press);
        DragTo(s_press + new Vector2(dx, dy));
        Assert.Equal(x, m_joystick.RawOutput.X, 3);
        Assert.Equal(y, m_joystick.RawOutput.Y, 3);
        // A drag that stays in the dead zone leaves the signal at zero, so no change is reported
        // for it.
        Assert.Equal(x != 0f || y != 0f ? 1 : 0, m_log.Changes.Count());
        // The text shows the length of the output after shaping, so the squared corner (1, 1)
        // reads 1.41.
        Assert.Contains("Output Magnitude: " + new Vector2(x, y).Length().ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), m_joystick.ToString());
    }

    [Fact]
    public void A_press_and_release_without_movement_sends_start_and_stop_and_no_change()
    {
        Press(s_press);
        // Frames with a still finger must not report a zero signal.
        Host.RunFrames(3);
        Release();
        Assert.Equal(new[] { "start", "stop" }, m_log.Calls);
        Assert.Equal(s_press.X, m_joystick.PressPosition.X, 2);
    }

    [Fact]
    public void Held_still_it_sends_each_new_signal_once_and_zero_on_release()
    {
        // The scale does not reach what the log is told, which stays 0.5 rather than 1.5. Release
        // resets the output to zero but sends just a stop, with no (0, 0) before it.
        m_joystick.Settings.outputScale = 3f;
        Press(s_press);
        DragTo(s_press + new Vector2(27, 0));
        Host.RunFrames(5);
        DragTo(s_press + new Vector2(0, 27));
        Release();
        Assert.Equal(new[] { "start", "(0.5, 0)", "(0, 0.5)", "stop" }, m_log.Calls);
        Assert.Equal(Vector2.Zero, m_joystick.ScaledOutput);
    }

    [Fact]
    public void Controllables_joining_or_leaving_during_a_press_are_started_and_stopped_at_once()
    {
        Press(s_press);
        var late = new ControlLog();
        m_joystick.RegisterControllable(late);
        // Registering twice must count once: the late log shows a single start and one call per
        // change.
        m_joystick.RegisterControllable(late);
        DragTo(s_press + new Vector2(27, 0));
        // Leaving in mid-press brings the stop at once, and the later move to -0.5 reaches m_log
        // alone.
        m_joystick.DeregisterControllable(late);
        DragTo(s_press + new Vector2(-27, 0));
        Assert.Equal(new[] { "start", "(0.5, 0)", "stop" }, late.Calls);
        Assert.Equal(new[] { "start", "(0.5, 0)", "(-0.5, 0)" }, m_log.Calls);
    }

    [Fact]
    public void Following_the_finger_the_base_trails_it_so_the_finger_stays_on_the_rim()
    {
        m_joystick.Settings.followInput = true;
        Press(s_press);
        DragTo(s_press + new Vector2(100, 0));
        // The finger is 100 pixels out and the radius is 54, so the base moves by 46. At 73 pixels
        // the finger is then 73 - 46 = 27 from the base, which reads 0.5.
        Assert.Equal(s_press.X + 46f, m_joystick.PressPosition.X, 2);
        // Coming back, the stick reads from the new base at once.
        DragTo(s_press + new Vector2(73, 0));
        Assert.Equal(0.5f, m_joystick.RawOutput.X, 3);
    }

    [Fact]
    public void The_widget_shows_the_base_at_the_press_and_the_knob_at_the_finger_only_while_pressed()
    {
        var widget = new GameObject("Widget");
        // The object stays inactive until both images are assigned, so the widget does not wake
        // without them.
        widget.SetActive(false);
        widget.Transform.SetParent(Canvas.Transform, worldPositionStays: false);
        widget.AddComponent<RectTransform>();
        JoystickWidget look = widget.AddComponent<JoystickWidget>();
        look.m_background = Child(widget, "Base");
        look.m_handle = Child(widget, "Knob");
        widget.SetActive(true);
        Host.RunFrame();
        Assert.False(look.m_background.GameObject.ActiveSelf);
        // The widget's width is 108 pixels, the diameter of the stick's 54-pixel radius.
        Assert.Equal(0.2f * WIDTH, widget.GetComponent<RectTransform>()!.Size.X, 1);

        Press(s_press);
        DragTo(s_press + new Vector2(30, -20));
        Assert.True(look.m_background.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(270, 300), Flat(look.m_background.Transform.Position), new Vector2Comparer(0.5f));
        Assert.Equal(new Vector2(300, 280), Flat(look.m_handle.Transform.Position), new Vector2Comparer(0.5f));
        Release();
        Assert.False(look.m_handle.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_a_touch_area_for_one_finger_a_second_finger_neither_restarts_nor_stops_the_stick()
    {
        Area.m_supportMultiTouch = false;
        Press(s_press);
        DragTo(s_press + new Vector2(27, 0));
        // The first finger stays down and still meanwhile, so the log must show no second start,
        // no early stop and no repeated signal.
        Finger.PressFinger(1, new Vector2(0.1f, 0.1f));
        Host.RunFrames(2);
        Finger.ReleaseFinger(1);
        Host.RunFrames(2);
        Assert.True(m_joystick.IsPressed);
        Assert.Equal(0.5f, m_joystick.RawOutput.X, 3);
        Release();
        Assert.Equal(new[] { "start", "(0.5, 0)", "stop" }, m_log.Calls);
    }

    [Fact]
    public void A_joystick_with_nothing_to_steer_says_so_once_and_carries_on()
    {
        var lonely = new GameObject("Lonely").AddComponent<HXVirtualJoystick>();
        // Two presses are made so that a message repeated for each press would be caught. The
        // search includes the object's name, which keeps lines about other joysticks out of the
        // count.
        Press(s_press);
        DragTo(s_press + new Vector2(27, 0));
        Release();
        Press(s_press);
        Release();
        Assert.Equal(0f, lonely.RawOutput.X);
        Assert.Single(DebugLog.Recent, l => l.Contains("HXVirtualJoystick on 'Lonely' has no controllable"));
    }

    private static Image Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Image>();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that differ slightly can count as equal and must then share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
