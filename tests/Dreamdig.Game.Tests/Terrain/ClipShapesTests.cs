/*
 * Pins down the integer geometry behind terrain cuts: the outline made for a circle, the
 * conversion between world floats and clipper units at 100000 per world unit, and the quick test
 * of whether a cut can reach a block.
 */
using System.Numerics;
using Clipper2Lib;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Tests.Terrain;

public class ClipShapesTests
{
    [Fact]
    public void Circle_starts_at_the_bottom_and_runs_clockwise()
    {
        Path64 circle = ClipShapes.Circle(new Vector2(3f, 4f), 1.2f, 32);

        Assert.Equal(32, circle.Count);
        Assert.Equal(300000, circle[0].X);
        Assert.InRange(circle[0].Y, 279999, 280000);
        // With 32 points the step is 360 / 32 = 11.25 degrees, so going clockwise from -90 the
        // second point lies at -101.25.
        double second = Math.Atan2(circle[1].Y - 400000, circle[1].X - 300000) * 180 / Math.PI;
        Assert.Equal(-101.25, second, 3);
        Assert.False(Clipper.IsPositive(circle));
        Assert.Empty(ClipShapes.Circle(Vector2.Zero, 1f, 0));
        Assert.Empty(ClipShapes.Circle(Vector2.Zero, 1f, -3));
    }

    /// <summary>
    /// Truncation goes towards zero: -0.000015 scales to -1.5 and must give -1, where flooring
    /// would give -2.
    /// </summary>
    [Theory]
    [InlineData(1.234567f, 123456)]
    [InlineData(-1.234567f, -123456)]
    [InlineData(0.000015f, 1)]
    [InlineData(-0.000015f, -1)]
    public void Terrain_coordinates_truncate_to_integer_units(float value, long expected)
    {
        Point64 p = VectorEx.ToVector2i(new Vector2(value, -value));
        Assert.Equal(expected, p.X);
        Assert.Equal(-expected, p.Y);
        Assert.Equal(new Vector3(1.5f, -2f, 0f), VectorEx.ToVector3f(new Point64(150000, -200000)));
    }

    /// <summary>
    /// The position is the block's centre: at 3.7 with size 1 its left edge is 3.2, exactly the
    /// circle's 2 + 1.2.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 2.0f, true)]
    [InlineData(3.69f, 2.0f, true)]
    [InlineData(3.7f, 2.0f, false)]   // bounding square just touches the block: not cut
    [InlineData(2.0f, 0.31f, true)]
    [InlineData(2.0f, 0.3f, false)]
    public void Block_test_is_strict_on_the_bounding_square(float blockX, float blockY, bool expected)
    {
        var clip = new CircleClip(new Vector2(2f, 2f), 1.2f, 32);
        Assert.Equal(expected, clip.CheckBlockOverlapping(new Vector2(blockX, blockY), 1f));
    }
}
