/*
 * Checks the camera placement helpers against a bare camera, without booting the game. Each test
 * sets the window size, places the camera and then projects known points back into the viewport to
 * see where they land.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Cameras;

namespace Dreamdig.Game.Tests.Cameras;

/// <summary>Framing a camera on objects or boxes in any window, and the tall-device test.</summary>
public sealed class CameraUtilsTests : HostedTest
{
    public CameraUtilsTests() : base("camera-tests")
    {
        Host = new HeadlessHost(DataDir);
    }

    /// <summary>
    /// Sizes the screen before the camera exists, so both the framing and the device test see the
    /// wanted window. One test calls it for the size alone.
    /// </summary>
    private Camera MakeCamera(int width, int height)
    {
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        return new GameObject("Camera").AddComponent<Camera>();
    }

    /// <summary>
    /// The points span x -3 to 3 and y 0 to 2; a padding of 1 makes that -4 to 4 and -1 to 3,
    /// centred on y = 1. This box is twice as wide as high, so its sides touch in the first two
    /// windows and its top and bottom in the 3:1 one. The origin already lies inside and changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1500, 500)]
    public void Objects_are_framed_with_the_padding_touching_the_tighter_pair_of_edges(int width, int height)
    {
        Camera camera = MakeCamera(width, height);
        var a = new GameObject("A").Transform;
        a.Position = new Vector3(-3f, 0f, 0f);
        var b = new GameObject("B").Transform;
        b.Position = new Vector3(3f, 2f, 0f);

        CameraUtils.PositionCamera(camera, [a, b], Vector3.Zero, 1f);

        Vector3 low = camera.WorldToViewportPoint(new Vector3(-4f, -1f, 0f));
        Vector3 high = camera.WorldToViewportPoint(new Vector3(4f, 3f, 0f));
        Assert.Equal(1f, camera.Transform.Position.Y, 4);
        Assert.True(low.X >= -0.0001f && low.Y >= -0.0001f && high.X <= 1.0001f && high.Y <= 1.0001f, $"padded box at {low} .. {high}");
        // Being in view is not enough: a camera too far back would pass the check above, so one
        // low edge must also sit on the window's border.
        Assert.True(MathF.Abs(low.X) < 0.001f || MathF.Abs(low.Y) < 0.001f, $"the padded box does not fill the view: {low}");
    }

    [Fact]
    public void Boxes_and_the_origin_are_all_taken_in()
    {
        Camera camera = MakeCamera(540, 960);
        Bounds box = Bounds.FromMinMax(new Vector3(10f, 10f, 0f), new Vector3(12f, 14f, 0f));

        CameraUtils.PositionCamera(camera, [box], Vector3.Zero, 0f);

        // The box alone would centre on (11, 12). Stretched to include the origin it spans 0 to 12
        // and 0 to 14, which gives (6, 7).
        Assert.Equal(6f, camera.Transform.Position.X, 4);
        Assert.Equal(7f, camera.Transform.Position.Y, 4);
        Assert.InRange(camera.WorldToViewportPoint(Vector3.Zero).X, -0.0001f, 1f);
        Assert.InRange(camera.WorldToViewportPoint(new Vector3(12f, 14f, 0f)).Y, 0f, 1.0001f);
    }

    /// <summary>
    /// Height over width decides: 960/540 is about 1.78 and stays under the limit, 1170/540 is
    /// about 2.17 and passes it, and a landscape window falls far below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(540, 1170, true)]
    [InlineData(960, 540, false)]
    public void Only_screens_taller_than_one_point_eight_widths_count_as_large_devices(int width, int height, bool large)
    {
        MakeCamera(width, height);
        Assert.Equal(large, CameraUtils.PlayingOnLargeDevice());
    }
}
