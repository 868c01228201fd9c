using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Tests.Services;
using HXCore;
using HXUserInterface;

namespace Dreamdig.Game.Tests.UI.Controls;

/// <summary>The swipe detector's rule, the DPI scaler, the width-based pointer and the gated finger queries.</summary>
public sealed class SwipeAndScalingTests : ControlHostFixture
{
    [Theory]
    // Too short however fast, too slow however long.
    [InlineData(0f, 59f, 0.001f, SwipeDetector.SwipeDirection.NONE)]
    [InlineData(0f, 300f, 0.25f, SwipeDetector.SwipeDirection.NONE)]
    [InlineData(0f, 100f, 0.05f, SwipeDetector.SwipeDirection.UP)]
    [InlineData(0f, -100f, 0.05f, SwipeDetector.SwipeDirection.DOWN)]
    // Horizontal events are named for where the content goes: a stroke to the left raises "right".
    [InlineData(-100f, 0f, 0.05f, SwipeDetector.SwipeDirection.RIGHT)]
    [InlineData(100f, 0f, 0.05f, SwipeDetector.SwipeDirection.LEFT)]
    [InlineData(-100f, 90f, 0.05f, SwipeDetector.SwipeDirection.RIGHT)]
    [InlineData(-90f, 100f, 0.05f, SwipeDetector.SwipeDirection.UP)]
    // Exactly diagonal is neither.
    [InlineData(100f, 100f, 0.05f, SwipeDetector.SwipeDirection.NONE)]
    // Down and up within one frame: no time at all, as fast as can be.
    [InlineData(0f, 100f, 0f, SwipeDetector.SwipeDirection.UP)]
    public void A_stroke_becomes_a_swipe_by_length_speed_and_the_direction_rule(float dx, float dy, float seconds, SwipeDetector.SwipeDirection expected)
    {
        var detector = new GameObject("Swipe").AddComponent<SwipeDetector>();
        var start = new Vector2(200, 400);
        Assert.Equal(expected, detector.Classify(start, start + new Vector2(dx, dy), seconds));
    }

    [Fact]
    public void A_quick_stroke_of_the_pointer_raises_its_event_once()
    {
        var detector = new GameObject("Swipe").AddComponent<SwipeDetector>();
        var raised = new List<string>();
        detector.m_onSwipeUp.AddListener(() => raised.Add("up"));
        detector.m_onSwipeRight.AddListener(() => raised.Add("right"));
        detector.m_onSwipeLeft.AddListener(() => raised.Add("left"));
        // 200 pixels to the left in three frames (0.05 s): 4000 pixels a second.
        Press(new Vector2(400, 500));
        DragTo(new Vector2(300, 500));
        DragTo(new Vector2(200, 500));
        Release();
        // A slow one (200 pixels over 30 frames, 400 a second) raises nothing.
        Press(new Vector2(200, 500));
        for (int i = 1; i <= 30; i++)
        {
            DragTo(new Vector2(200, 500 + i * 200f / 30f));
        }
        Release();
        Assert.Equal(new[] { "right" }, raised);
    }

    [Theory]
    [InlineData(0f, 540f / 217f)]
    [InlineData(0.001f, 540f / 217f)]
    [InlineData(432f, 1.25f)]
    public void The_dpi_scaler_divides_by_the_width_over_the_density_and_assumes_217_when_unknown(float dpi, float scaler)
    {
        Runtime.Screen.Dpi = dpi;
        MoveTo(new Vector2(270, 480));
        Host.RunFrame();
        Assert.Equal(scaler, ControlUtils.s_xScreenScaler, 4);
        Assert.Equal(scaler, ControlUtils.s_yScreenScaler, 4);
        Assert.True(ControlUtils.s_hasConfigured);
        Vector3 scaled = ControlUtils.GetScaledMousePos();
        Assert.Equal(270f / scaler, scaled.X, 2);
        Assert.Equal(480f / scaler, scaled.Y, 2);
    }

    [Fact]
    public void A_joystick_on_dpi_units_reads_the_same_offset_as_in_pixels_when_the_stick_is_sized_alike()
    {
        Runtime.Screen.Dpi = 432f;
        var stick = new GameObject("Stick").AddComponent<HXVirtualJoystick>();
        stick.Settings.useDPI = true;
        var log = new ControlLog();
        stick.RegisterControllable(log);
        Press(new Vector2(270, 300));
        DragTo(new Vector2(270 + 27, 300));
        // 27 pixels are 21.6 scaled units; the stick's radius on those units is 540 × 0.1 = 54, so 0.4.
        Assert.Equal(0.4f, stick.RawOutput.X, 3);
    }

    [Fact]
    public void The_width_based_pointer_divides_both_axes_by_the_width()
    {
        MoveTo(new Vector2(135, 540));
        Host.RunFrame();
        Assert.Equal(new Vector2(0.25f, 1f), InputExtension.unescaledMousePosition);
    }

    [Fact]
    public void Gated_finger_queries_see_every_finger_and_nothing_while_input_is_stopped()
    {
        Assert.False(HXInput.GetMouseButton(0));
        using var services = new ServiceLayerFixture();
        Press(new Vector2(100, 100));
        Finger.PressFinger(1, new Vector2(0.5f, 0.5f));
        Host.RunFrame();
        Assert.True(HXInput.GetMouseButton(0));
        Assert.True(HXInput.GetMouseButtonDown(1));
        Assert.False(HXInput.GetMouseButton(2));
        Assert.False(HXInput.GetMouseButton(InputController.TRACKED_FINGERS));
        Umbrella.Core.m_inputController!.AddInputBlocker(this);
        Assert.False(HXInput.GetMouseButton(1));
        Umbrella.Core.m_inputController!.RemoveInputBlocker(this);
        Finger.ReleaseFinger(1);
        Host.RunFrame();
        Assert.True(HXInput.GetMouseButtonUp(1));
    }
}
