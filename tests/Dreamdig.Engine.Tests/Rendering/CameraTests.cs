/*
 * Checks the camera's projection in both directions, the lookup of the main camera and the frustum
 * test. MakeCamera places a camera, and the expected values are worked out from the field of view,
 * the distance and the window's aspect. The projection tests look along positive z from z = -10,
 * so the plane z = 0 lies 10 units ahead; the round trip uses a turned camera, where swapped axes
 * or a wrong rotation would show.
 */
using System.Numerics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.Tests.Rendering;

public sealed class CameraTests : EngineTestBase
{
    private Camera MakeCamera(Vector3 position, Quaternion? rotation = null, string tag = Camera.MAIN_CAMERA_TAG)
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Aspect_follows_the_window_and_main_is_found_by_tag()
    {
        // Made first and left untagged, so taking the first camera found would give the wrong
        // answer.
        MakeCamera(Vector3.Zero, tag: "Untagged");
        Camera main = MakeCamera(Vector3.Zero);
        Runtime.Screen.Width = 1080;
        Runtime.Screen.Height = 1920;
        Assert.Same(main, Camera.Main);
        // 1080 / 1920 = 0.5625, width over height.
        Assert.Equal(0.5625f, main.Aspect, 5);

        main.GameObject.SetActive(false);
        // An inactive object does not count, even with the right tag.
        Assert.Null(Camera.Main);
    }

    [Theory]
    [InlineData(270f, 480f, 0f, 0f)]      // centre of a 540 x 960 screen looks straight ahead
    [InlineData(540f, 480f, 1f, 0f)]      // right edge
    [InlineData(270f, 960f, 0f, 1f)]      // top edge: screen y counts from the bottom
    [InlineData(0f, 0f, -1f, -1f)]        // bottom left corner
    public void Screen_point_rays_pass_through_the_view_edges(float sx, float sy, float ndcX, float ndcY)
    {
        Camera camera = MakeCamera(new Vector3(1f, 2f, -10f));
        camera.FieldOfView = 60f;
        Ray ray = camera.ScreenPointToRay(new Vector3(sx, sy, 0f));
        // The distance along the ray to the plane z = 0; the value is required, as a ray that
        // missed the plane would throw here.
        float t = ray.IntersectPlaneZ(0f)!.Value;
        Vector3 hit = ray.GetPoint(t);

        // Half of the 60 degree view is 30, so the half height is 10 * tan 30 = 5.77 and the half
        // width 5.77 * 540 / 960 = 3.25. The right edge case therefore hits x = 1 + 3.25 = 4.25.
        float halfHeight = 10f * MathF.Tan(30f * MathF.PI / 180f);
        float halfWidth = halfHeight * 540f / 960f;
        Assert.Equal(1f + ndcX * halfWidth, hit.X, 4);
        Assert.Equal(2f + ndcY * halfHeight, hit.Y, 4);
        // The ray starts on the near plane, not at the camera's position.
        Assert.Equal(-10f + camera.NearClipPlane, ray.Origin.Z, 4);
    }

    [Fact]
    public void World_to_screen_inverts_the_ray_for_a_turned_camera()
    {
        Quaternion turn = Quat.Euler(10f, -20f, 5f);
        Camera camera = MakeCamera(new Vector3(3f, -1f, -8f), turn);
        camera.FieldOfView = 45f;
        var screen = new Vector3(100f, 700f, 0f);

        Ray ray = camera.ScreenPointToRay(screen);
        Vector3 world = ray.GetPoint(12f);
        Vector3 back = camera.WorldToScreenPoint(world);

        Assert.Equal(screen.X, back.X, 2);
        Assert.Equal(screen.Y, back.Y, 2);
        Assert.True(back.Z > 0f, "in front of the camera");
        // The depth in back.Z is what lets the screen point return to the same world point and not
        // just to the same ray.
        Vector3 again = camera.ScreenToWorldPoint(back);
        Assert.True(Vector3.Distance(world, again) < 1e-3f);
    }

    [Fact]
    public void Larger_x_maps_further_right_and_points_behind_have_negative_depth()
    {
        Camera camera = MakeCamera(new Vector3(0f, 0f, -10f));
        Assert.True(camera.WorldToScreenPoint(new Vector3(2f, 0f, 0f)).X > camera.WorldToScreenPoint(new Vector3(-2f, 0f, 0f)).X);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 2f, 0f)).Y > camera.WorldToScreenPoint(new Vector3(0f, -2f, 0f)).Y);
        Assert.True(camera.WorldToViewportPoint(new Vector3(0f, 0f, -20f)).Z < 0f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(30f, 0f, 0f, false)]     // far off to the right
    [InlineData(0f, 0f, -11f, false)]    // behind the camera
    [InlineData(0f, 0f, 2000f, false)]   // past the far plane
    [InlineData(3.5f, 0f, 0f, true)]     // straddles the right edge of the view (half width 3.25 at z = 0)
    [InlineData(4f, 0f, 0f, false)]      // just past it
    public void Frustum_test_keeps_boxes_that_touch_the_view(float x, float y, float z, bool visible)
    {
        Camera camera = MakeCamera(new Vector3(0f, 0f, -10f));
        // The box is one unit wide. At x = 3.5 it starts at 3.0, inside the half width of 3.25; at
        // x = 4 it starts at 3.5, outside even at its far face, where the half width is about
        // 3.41.
        Assert.Equal(visible, camera.IsVisible(new Bounds(new Vector3(x, y, z), Vector3.One)));
    }
}
