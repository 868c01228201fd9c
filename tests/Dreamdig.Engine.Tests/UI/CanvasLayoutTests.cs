/*
 * Checks the arithmetic that takes an element from anchors, pivot, size and offsets to canvas
 * units, and from there to screen pixels. Tests build a canvas with a 1080 × 1920 reference, set
 * up elements, usually run a frame so that layout applies, then compare exact numbers. On the 540
 * × 960 screen one unit is half a pixel. World corners are in pixels with y upwards, index 0 being
 * lower left and 2 upper right.
 */
using System.Numerics;
using Dreamdig.Engine.UI;

namespace Dreamdig.Engine.Tests.UI;

public sealed class CanvasLayoutTests : UiTestBase
{
    /// <summary>
    /// The width and height ratios are blended as powers of two. At 1080 × 960 they are 1 and 0.5,
    /// so a match of 0.5 gives 2^((0 - 1) / 2) = 0.7071, where a plain average would give 0.75.
    /// When both ratios agree, as at 2160 × 3840, the match has no effect.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710678f)]
    [InlineData(2160, 3840, 0.3f, 2f)]
    public void The_scaler_matches_width_or_height_on_a_logarithmic_blend(int width, int height, float match, float scale)
    {
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Canvas canvas = NewCanvas();
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        Host.RunFrame();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(width / scale, canvas.Size.X, 2);
        Assert.Equal(height / scale, canvas.Size.Y, 2);
        Assert.Equal(new Vector2(width / 2f, height / 2f), canvas.CanvasToScreenPoint(Vector2.Zero));
    }

    [Fact]
    public void A_canvas_follows_the_screen_when_the_window_changes_size()
    {
        Canvas canvas = NewCanvas();
        RectTransform corner = NewElement("Corner", canvas, Vector2.Zero, new Vector2(100, 100));
        // Anchors and pivot all sit at the upper right, so that corner stays on the screen's
        // corner at any size.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        Host.RunFrame();
        Assert.Equal(new Vector3(540, 960, 0), corner.GetWorldCorners()[2]);
        Runtime.Screen.Width = 1080;
        Runtime.Screen.Height = 1920;
        Host.RunFrame();
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(new Vector3(1080, 1920, 0), corner.GetWorldCorners()[2]);
        // At scale 1 the 100 units are 100 pixels: 1080 - 100 and 1920 - 100.
        Assert.Equal(new Vector3(980, 1820, 0), corner.GetWorldCorners()[0]);
    }

    [Fact]
    public void Anchors_pivot_size_and_position_place_an_element_in_its_parent()
    {
        Canvas canvas = NewCanvas(); // 1080 × 1920 units at half scale
        RectTransform panel = NewElement("Panel", canvas, Vector2.Zero, new Vector2(-40, -40));
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One; // stretched, 20 units in from every edge
        RectTransform badge = NewElement("Badge", panel, new Vector2(-10, -30), new Vector2(200, 100));
        badge.AnchorMin = badge.AnchorMax = new Vector2(1, 1);
        badge.Pivot = new Vector2(1, 1);
        Host.RunFrame();

        // Stretched between its anchors, the size is the parent's plus the size delta: 1080 - 40
        // by 1920 - 40.
        Assert.Equal(new Vector2(1040, 1880), panel.Size);
        // The rectangle is measured from the pivot, here the upper right corner, so it extends
        // into negative values.
        Assert.Equal(new Rect(-200, -100, 200, 100), badge.Rect);
        Vector3[] corners = badge.GetWorldCorners();
        // Upper right at (1080 - 20 - 10, 1920 - 20 - 30) units = (1050, 1870), in pixels at half scale.
        Assert.Equal(new Vector3(525, 935, 0), corners[2]);
        // (1050 - 200, 1870 - 100) = (850, 1770) units, halved.
        Assert.Equal(new Vector3(425, 885, 0), corners[0]);
        // Offsets run from the anchor to the corners: -10 - 200 and -30 - 100 for the lower left.
        Assert.Equal(new Vector2(-210, -130), badge.OffsetMin);
        Assert.Equal(new Vector2(-10, -30), badge.OffsetMax);
    }

    [Fact]
    public void Offsets_move_the_corners_of_a_stretched_element()
    {
        Canvas canvas = NewCanvas();
        RectTransform bar = NewElement("Bar", canvas, Vector2.Zero, Vector2.Zero);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.OffsetMin = new Vector2(10, -150);
        bar.OffsetMax = new Vector2(-10, -50);
        Host.RunFrame();
        // Width is 1080 - 10 - 10; height is the gap between -150 and -50 below the top edge.
        Assert.Equal(new Vector2(1060, 100), bar.Size);
        Assert.Equal(new Vector3(5, 885, 0), bar.GetWorldCorners()[0]);
    }

    [Fact]
    public void A_local_position_written_by_code_becomes_the_anchored_position()
    {
        Canvas canvas = NewCanvas();
        RectTransform marker = NewElement("Marker", canvas, new Vector2(10, 10), new Vector2(50, 50));
        Host.RunFrame();
        Assert.Equal(new Vector3(10, 10, 0), marker.Transform.LocalPosition);

        // Code that places markers by local position (from the canvas centre) must not be undone by layout.
        marker.Transform.LocalPosition = new Vector3(-200, 300, 0);
        // Two frames give layout the chance to overwrite the position.
        Host.RunFrames(2);
        Assert.Equal(new Vector2(-200, 300), marker.AnchoredPosition);
        Assert.Equal(new Vector3(-200, 300, 0), marker.Transform.LocalPosition);

        // Anchored to the lower-left corner, the same place has a different anchored position.
        marker.AnchorMin = marker.AnchorMax = Vector2.Zero;
        marker.AnchoredPosition = new Vector2(100, 100);
        // The anchor lies at (-540, -960) from the centre, so adding 100 gives (-440, -860). No
        // frame runs in between: the setter's effect must be readable at once.
        Assert.Equal(new Vector3(-440, -860, 0), marker.Transform.LocalPosition);
    }

    [Fact]
    public void Screen_and_canvas_points_convert_both_ways_through_rotation_and_scale()
    {
        Canvas canvas = NewCanvas();
        Assert.Equal(new Vector2(-540, -960), canvas.ScreenToCanvasPoint(Vector2.Zero));
        Assert.Equal(new Vector2(270, 480), canvas.CanvasToScreenPoint(Vector2.Zero));
        RectTransform dial = NewElement("Dial", canvas, new Vector2(100, 0), new Vector2(200, 100));
        dial.Transform.LocalRotation = Quat.Euler(0, 0, 90);
        dial.Transform.LocalScale = new Vector3(2, 2, 1);
        Host.RunFrame();
        Vector2 screen = canvas.CanvasToScreenPoint(new Vector2(100, 0)) + new Vector2(0, 100); // 200 units up: the dial's local +x turned to +y, doubled
        // A tolerance is needed because the rotation brings rounding error. The point is the
        // middle of the dial's right edge.
        Assert.Equal(new Vector2(100, 0), dial.ScreenPointToLocalPoint(screen), new Vector2Comparer(1e-3f));
        Assert.True(dial.ContainsScreenPoint(screen));
        // 300 pixels are 600 units, which the turn and doubled scale map to local y = -300, far
        // outside the ±50 half height.
        Assert.False(dial.ContainsScreenPoint(screen + new Vector2(300, 0)));
    }
}

internal sealed class Vector2Comparer : IEqualityComparer<Vector2>
{
    private readonly float m_tolerance;

    public Vector2Comparer(float tolerance) => m_tolerance = tolerance;

    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= m_tolerance;

    /// <summary>
    /// Nearly equal vectors must share a hash code, and a constant is the simple way to guarantee
    /// it.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
