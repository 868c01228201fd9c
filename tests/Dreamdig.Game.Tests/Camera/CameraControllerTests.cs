/*
 * Drives the real camera controller through the fixture's rig and checks where the camera ends up
 * and how wide it sees. Each test calls `BuildRig` first, which also runs one frame, then
 * `FollowFor`, which hands over a focus for a number of frames at 60 per second. Three seconds of
 * following is enough for both the opening zoom and the movement to settle, so position checks
 * usually come after that.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Cameras;
using HXGameplay;

namespace Dreamdig.Game.Tests.Cameras;

/// <summary>The camera controller's distance, bounds, dead zone and zoom, on the real rig.</summary>
public sealed class CameraControllerTests : CameraRigFixture
{
    /// <summary>
    /// Smaller than the view in both directions at the fixture's 540 by 960 window, so the camera
    /// has no room to move; `WIDE` is larger than the view in both.
    /// </summary>
    private static readonly Bounds SLAB = Bounds.FromMinMax(new Vector3(0f, 0f, 0f), new Vector3(10f, 14f, 1f));
    private static readonly Bounds WIDE = Bounds.FromMinMax(new Vector3(0f, 0f, 0f), new Vector3(60f, 80f, 1f));

    [Theory]
    [InlineData(0.5f, -18.66f)]
    [InlineData(9f / 16f, -16.48f)]
    // Windows wider than an upright phone are framed as the phone is, so the slab's whole height stays in view.
    [InlineData(16f / 9f, -16.48f)]
    [InlineData(3f, -16.48f)]
    public void The_camera_stands_where_the_displayed_width_fits_across_the_screen(float aspect, float expectedZ)
    {
        // The expected values equal half the width over the tangent of half of 60° times the
        // aspect: 5 / tan 15° = 18.66 at 0.5 and 5 / tan 16.875° = 16.48 at 9/16. Wider windows
        // give the 9/16 result again.
        float z = CameraController.FramingDistance(10f, 60f, aspect);
        Assert.Equal(expectedZ, z, 2);
    }

    [Fact]
    public void The_rig_stands_at_the_framing_distance_for_its_window_and_logs_it()
    {
        // Emptied first so that the message found below can only come from this rig.
        DebugLog.ClearRecent();
        BuildRig(SLAB);

        Assert.Equal(CameraController.FramingDistance(10f, 60f, 540f / 960f), Controller.ZPosition, 4);
        Assert.Equal(Controller.ZPosition, CameraPosition.Z, 4);
        Assert.Contains("RefreshCameraPosition", DebugLog.Recent);
    }

    [Fact]
    public void A_stage_opens_zoomed_in_to_half_the_field_of_view_and_eases_out_to_the_authored_one()
    {
        BuildRig(SLAB);
        Assert.Equal(CameraController.ZoomDirection.ZOOMING_OUT, Controller.CurrentZoomDirection);
        // A range rather than exactly 30, because `BuildRig` has already run one frame of the
        // zoom.
        Assert.InRange(RealCamera.FieldOfView, 30f, 31f);

        Host.RunFrames(30);
        float halfway = RealCamera.FieldOfView;
        Host.RunFrames(150);

        // Half a second in, the view must be between its two ends, which rules out a jump.
        Assert.InRange(halfway, 35f, 58f);
        Assert.Equal(60f, RealCamera.FieldOfView, 1);
        Assert.Equal(60f, Virtual.Lens.FieldOfView, 1);
    }

    [Fact]
    public void Zooming_in_narrows_the_view_and_lowers_it_and_a_reset_starts_the_opening_zoom_out_again()
    {
        BuildRig(WIDE);
        Vector3 focus = new(30f, 40f, 0f);
        // Lets the opening zoom finish, so the zoom in starts from the full 60 degrees and its
        // factor of 0.5 leads to 30.
        FollowFor(focus, 3f);
        Assert.Equal(40f, CameraPosition.Y, 2);

        Controller.ZoomIn(0.5f);
        FollowFor(focus, 5f);

        Assert.Equal(CameraController.ZoomDirection.ZOOMING_IN, Controller.CurrentZoomDirection);
        Assert.Equal(30f, RealCamera.FieldOfView, 1);
        Assert.Equal(40f - 1f, CameraPosition.Y, 1);

        GameplayEvents.SendResetLevelEvent();
        // No frame has run since the reset, so the event itself must have turned the zoom around.
        Assert.Equal(CameraController.ZoomDirection.ZOOMING_OUT, Controller.CurrentZoomDirection);
        Assert.Equal(30f, Virtual.Lens.FieldOfView, 1);
        FollowFor(focus, 3f);
        Assert.Equal(60f, RealCamera.FieldOfView, 1);
        Assert.Equal(40f, CameraPosition.Y, 2);
    }

    [Theory]
    [InlineData(-20f)]
    [InlineData(0f)]
    [InlineData(7.5f)]
    [InlineData(40f)]
    public void A_stage_narrower_than_the_view_keeps_the_camera_over_its_middle(float focusX)
    {
        BuildRig(SLAB);
        FollowFor(new Vector3(focusX, 14f, 0f), 3f);

        Assert.Equal(5f, CameraPosition.X, 3);
        Vector3 left = RealCamera.WorldToViewportPoint(new Vector3(0f, 0f, 0f));
        Vector3 right = RealCamera.WorldToViewportPoint(new Vector3(10f, 14f, 0f));
        // Each side edge must appear in its own half of the screen, so the full width is in view
        // and not just centred.
        Assert.InRange(left.X, 0f, 0.5f);
        Assert.InRange(right.X, 0.5f, 1f);
    }

    [Fact]
    public void A_stage_shorter_than_the_view_holds_one_height_wherever_the_focus_goes()
    {
        BuildRig(SLAB);
        FollowFor(new Vector3(5f, 14f, 0f), 3f);
        float onTop = CameraPosition.Y;
        FollowFor(new Vector3(5f, 1f, 0f), 3f);

        Assert.Equal(onTop, CameraPosition.Y, 3);
        Vector3 bottom = RealCamera.WorldToViewportPoint(new Vector3(5f, 0f, 0f));
        Vector3 top = RealCamera.WorldToViewportPoint(new Vector3(5f, 14f, 0f));
        Assert.InRange(bottom.Y, 0f, 1f);
        Assert.InRange(top.Y, 0f, 1f);
    }

    [Theory]
    [InlineData(-50f, -50f)]
    [InlineData(30f, 40f)]
    [InlineData(200f, 200f)]
    public void On_a_big_stage_the_camera_follows_the_focus_but_never_shows_past_the_bounds(float focusX, float focusY)
    {
        BuildRig(WIDE);
        FollowFor(new Vector3(focusX, focusY, 0f), 3f);

        // Measured after following, since it depends on the current field of view, which must have
        // finished easing out.
        float height = VisibleHeight();
        float halfWidth = height * RealCamera.Aspect * 0.5f;
        float x = Math.Clamp(focusX, halfWidth, 60f - halfWidth);
        // The upper limit lies 4 units higher than the bounds alone would give, so the view may
        // reach above the top but not below the bottom.
        float y = Math.Clamp(focusY, height * 0.5f, 80f - height * 0.5f + 4f);
        Assert.Equal(x, CameraPosition.X, 2);
        Assert.Equal(y, CameraPosition.Y, 2);
        // The left and bottom edges of the bounds never come into view.
        Assert.True(RealCamera.WorldToViewportPoint(new Vector3(0f, 0f, 0f)).X <= 0.001f);
        Assert.True(RealCamera.WorldToViewportPoint(new Vector3(0f, 0f, 0f)).Y <= 0.001f);
    }

    [Fact]
    public void The_camera_eases_after_a_moving_focus_and_jumps_to_the_first_one_after_a_reset()
    {
        BuildRig(WIDE);
        FollowFor(new Vector3(30f, 40f, 0f), 3f);
        Assert.Equal(30f, CameraPosition.X, 2);

        // A sixtieth of a second is one frame. Of the 4 units to go, the camera must cover some
        // but no more than half.
        FollowFor(new Vector3(34f, 40f, 0f), 1f / 60f);
        Assert.InRange(CameraPosition.X, 30.001f, 32f);
        FollowFor(new Vector3(34f, 40f, 0f), 2f);
        Assert.Equal(34f, CameraPosition.X, 2);

        GameplayEvents.SendResetLevelEvent();
        // After a reset a single frame must be enough to arrive, with no easing from the old
        // position.
        FollowFor(new Vector3(20f, 30f, 0f), 1f / 60f);
        Assert.Equal(20f, CameraPosition.X, 3);
        Assert.Equal(30f, CameraPosition.Y, 3);
    }

    [Fact]
    public void Inside_the_dead_zone_the_camera_holds_still_and_past_it_trails_by_the_zone()
    {
        BuildRig(WIDE, hysteresis: new Vector2(1f, 1f));
        FollowFor(new Vector3(30f, 40f, 0f), 3f);
        Vector3 settled = CameraPosition;

        // Half a unit off is inside the zone of 1, so nothing moves. At 33 the focus is 3 units
        // away and the camera follows by 3 - 1 = 2.
        FollowFor(new Vector3(30.5f, 40.5f, 0f), 3f);
        Assert.Equal(settled.X, CameraPosition.X, 3);
        Assert.Equal(settled.Y, CameraPosition.Y, 3);

        FollowFor(new Vector3(33f, 43f, 0f), 3f);
        Assert.Equal(settled.X + 2f, CameraPosition.X, 2);
        Assert.Equal(settled.Y + 2f, CameraPosition.Y, 2);
    }

    [Fact]
    public void With_nothing_to_follow_the_camera_stays_where_it_was()
    {
        BuildRig(WIDE);
        FollowFor(new Vector3(30f, 40f, 0f), 2f);
        Vector3 before = CameraPosition;
        // With a null focus the feeder skips the controller call altogether; the position must
        // then match exactly, without tolerance.
        FollowFor(null, 2f);
        Assert.Equal(before, CameraPosition);
    }
}
