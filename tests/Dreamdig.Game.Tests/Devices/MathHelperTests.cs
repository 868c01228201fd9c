/*
 * Pins the static MathHelper functions to numbers that can be worked out by hand: range maps,
 * powers, angles, vectors and colours. The tests share nothing but AssertClose and can run in any
 * order. No host or frame loop is involved; the random colour test alone opens a RuntimeScope and
 * seeds GameRandom. Angle units differ between helpers: those given or returning 90 work in
 * degrees, those given MathF.PI / 2 in radians.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Util;

namespace Dreamdig.Game.Tests.Devices;

public sealed class MathHelperTests
{
    /// <summary>
    /// A key of 2.5 is a quarter of the way from 0 to 10, giving 100 + 0.25 * 100 = 125. Keys of -3
    /// and 12 take the nearer end value instead of being extrapolated.
    /// </summary>
    [Theory]
    [InlineData(5f, 150f)]
    [InlineData(-3f, 100f)]
    [InlineData(12f, 200f)]
    [InlineData(2.5f, 125f)]
    public void KeyInterpolate_is_linear_between_the_keys_and_held_outside(float key, float value)
    {
        Assert.Equal(value, MathHelper.KeyInterpolate(key, 0f, 10f, 100f, 200f), 4);
    }

    [Fact]
    public void Maps_and_remaps()
    {
        Assert.Equal(75f, MathHelper.MapFloatUnclamped(0.5f, 0f, 1f, 50f, 100f));
        Assert.Equal(150f, MathHelper.MapFloatUnclamped(2f, 0f, 1f, 50f, 100f));
        Assert.Equal(100f, MathHelper.MapFloatClamped(2f, 0f, 1f, 50f, 100f));
        Assert.Equal(50f, MathHelper.MapFloatClamped(-2f, 0f, 1f, 50f, 100f));
        // The target range may run downwards: 15 is half way from 10 to 20, so the result is half
        // way from 0 to -10.
        Assert.Equal(-5f, MathHelper.Remap(15f, 10f, 20f, 0f, -10f));
    }

    /// <summary>
    /// 3 to the 40th is 12157665459056928801, too big for a long; less 2^64 it is the negative
    /// number expected, so overflow must wrap and not throw.
    /// </summary>
    [Theory]
    [InlineData(2L, 64UL, 0L)]
    [InlineData(-3L, 3UL, -27L)]
    [InlineData(7L, 0UL, 1L)]
    [InlineData(10L, 18UL, 1000000000000000000L)]
    [InlineData(3L, 40UL, -6289078614652622815L)]
    public void LongPower_multiplies_in_64_bits_and_wraps(long a, ulong n, long result)
    {
        Assert.Equal(result, MathHelper.LongPower(a, n));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 1f, 2f, 2f, 45f)]
    [InlineData(1f, 1f, 0f, 0f, -135f)]
    [InlineData(3f, 3f, 3f, 3f, 0f)]
    public void AngleBetween_is_the_signed_direction_from_the_first_point_to_the_second(float x1, float y1, float x2, float y2, float angle)
    {
        Assert.Equal(angle, MathHelper.AngleBetween(new Vector2(x1, y1), new Vector2(x2, y2)), 3);
    }

    [Fact]
    public void AngleBetween3D_takes_its_sign_from_z()
    {
        Assert.Equal(90f, MathHelper.AngleBetween3D(Vector3.Zero, new Vector3(0f, 1f, 1f)), 3);
        Assert.Equal(-90f, MathHelper.AngleBetween3D(Vector3.Zero, new Vector3(0f, 1f, -1f)), 3);
    }

    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(720f, 0f)]
    [InlineData(365f, 5f)]
    [InlineData(-720f, 0f)]
    public void NormalizeAngle_lands_in_one_turn(float angle, float normalized)
    {
        Assert.Equal(normalized, MathHelper.NormalizeAngle(angle), 4);
    }

    /// <summary>
    /// The range shifts by whole turns before clamping, and the result stays in that turn. 200 is
    /// nearer 360 than 0, so -30..30 becomes 330..390 and the answer is 330; 100 is nearer 0 and
    /// stops at 30.
    /// </summary>
    [Theory]
    [InlineData(370f, -30f, 30f, 370f)]
    [InlineData(100f, -30f, 30f, 30f)]
    [InlineData(-100f, -30f, 30f, -30f)]
    [InlineData(200f, -30f, 30f, 330f)]
    [InlineData(45f, 0f, 90f, 45f)]
    public void ClampAngle_shifts_the_range_to_the_angles_turn(float angle, float min, float max, float clamped)
    {
        Assert.Equal(clamped, MathHelper.ClampAngle(angle, min, max), 4);
    }

    [Fact]
    public void LimitMagnitude_shortens_only_longer_vectors()
    {
        Vector3 limited = MathHelper.LimitMagnitude(new Vector3(3f, 4f, 0f), 2f);
        Assert.Equal(1.2f, limited.X, 5);
        Assert.Equal(1.6f, limited.Y, 5);
        Assert.Equal(new Vector3(3f, 4f, 0f), MathHelper.LimitMagnitude(new Vector3(3f, 4f, 0f), 5f));
        // A vector this close to zero comes back as exactly zero, not scaled to the limit.
        Assert.Equal(Vector3.Zero, MathHelper.LimitMagnitude(new Vector3(1e-6f, 0f, 0f), 1e-7f));
    }

    [Fact]
    public void Colours_go_to_hexadecimal_and_back()
    {
        Assert.Equal("FF0000FF", MathHelper.ColorToHex(new Color(1f, 0f, 0f)));
        // Text that can't be parsed gives transparent black instead of an exception.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), MathHelper.HexToColor("not a colour"));
        // Hex 33, 66, CC and 80 are 51, 102, 204 and 128 out of 255, hence 0.2, 0.4, 0.8 and the
        // alpha fraction below.
        Color parsed = MathHelper.HexToColor("3366CC80");
        Assert.True(MathHelper.AreColoursEqual(new Color(0.2f, 0.4f, 0.8f, 128f / 255f), parsed, 1e-3f));
        Assert.Equal(1f, MathHelper.HexToColor("3366CC").A);
        Assert.False(MathHelper.AreColoursEqual(new Color(0.5f, 0.5f, 0.5f), new Color(0.6f, 0.5f, 0.5f), 0.1f), "the tolerance is strict");
    }

    [Fact]
    public void Random_colours_stay_bright_and_opaque()
    {
        using var runtime = new RuntimeScope();
        GameRandom.InitState(7);
        for (int i = 0; i < 200; i++)
        {
            Color c = MathHelper.MakeRandomColour();
            float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
            Assert.InRange(max, 0.8f, 1f);
            // This ratio is the saturation of the HSV model and max is its value; the 1e-5 allows
            // for rounding on the way through RGB.
            Assert.InRange((max - min) / max, 0.5f - 1e-5f, 0.8f + 1e-5f);
            Assert.Equal(1f, c.A);
        }
    }

    [Fact]
    public void Circles_and_turns_in_the_plane()
    {
        AssertClose(new Vector3(0f, 1f, 0f), MathHelper.RotateDirectionByAngle(Vector3.UnitX, 90f));
        AssertClose(new Vector3(2f, -1f, 0f), MathHelper.PerpendicularVector2D(new Vector3(1f, 2f, 0f), left: false) * -1f);
        // The centre is (1, 3) and the radius 1; the z of 9 is dropped. The 3D variant below
        // circles in the xz plane and drops y instead.
        AssertClose(new Vector3(1f, 4f, 0f), MathHelper.PointOnCircle(new Vector3(1f, 3f, 9f), MathF.PI / 2f));
        AssertClose(new Vector3(1f, 0f, 4f), MathHelper.PointOnCircle3D(new Vector3(1f, 3f, 3f), MathF.PI / 2f));
        Assert.Equal(MathF.PI, MathHelper.AngleOnCircle(new Vector2(1f, 1f), new Vector2(0f, 1f)), 5);
        AssertClose(new Vector3(0f, 0f, 1f), MathHelper.RotateByAngle(new Vector3(5f, 0f, 0f), MathF.PI / 2f));
        // The object's up axis points away from the target: from (0, 0) toward (0, -1) is no turn at all.
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, MathHelper.LookAt2D(Vector3.Zero, new Vector3(0f, -1f, 0f))));
        AssertClose(new Vector3(0f, 0f, 60f), Quat.ToEuler(MathHelper.RoundRotation2D(Quat.Euler(0f, 0f, 53f), 15f)));
        AssertClose(new Vector3(0f, 0f, 30f), Quat.ToEuler(MathHelper.RoundRotation2D(Quat.Euler(0f, 0f, 37f), 15f)));
        // Only the turn about z is kept.
        Quaternion tilted = Quat.Euler(10f, 20f, 53f);
        Assert.Equal(0f, Quat.ToEuler(MathHelper.RoundRotation2D(tilted, 1f)).X, 3);
        Assert.Equal(0f, Quat.ToEuler(MathHelper.RoundRotation2D(tilted, 1f)).Y, 3);
    }

    [Fact]
    public void GetClosest_takes_the_first_of_the_nearest_within_reach()
    {
        Vector3[] points = { new(3f, 0f, 0f), new(-1f, 0f, 0f), new(1f, 0f, 0f) };
        Assert.Equal(new Vector3(-1f, 0f, 0f), MathHelper.GetClosest(Vector3.Zero, points));
        // With no points the answer is negative infinity in all three components, which a caller
        // must check for before using it as a position.
        Assert.Equal(new Vector3(float.NegativeInfinity), MathHelper.GetClosest(Vector3.Zero, Array.Empty<Vector3>()));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
