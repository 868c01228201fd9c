/*
 * Tests how a TouchController cuts sand and drives its dust effect, on a terrain in a headless
 * host. A test builds the terrain first, because MakeController hands it to the controller and
 * then runs a frame. From there a test either sets m_clipPosition and calls ClipTerrain, or drives
 * a stroke with BeginStroke and ContinueStroke, which take world points. Results are read back
 * from the controller's fields, the effect's state and the sand area left in the blocks. Areas are
 * divided by 1e10 because one unit of length is 100000 in Clipper's integers.
 */
using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Tests.Terrain;

public sealed class TouchControllerTests : TerrainTestBase
{
    /// <summary>
    /// Fixes the cut radius at 1, which the expected areas and positions in the tests rely on; the
    /// segment count varies because it decides how many points a cut leaves.
    /// </summary>
    private (TouchController Touch, VFXHelper Vfx) MakeController(DestructibleTerrain terrain, int segments)
    {
        var vfxObject = new GameObject("SandVFX");
        vfxObject.AddComponent<ParticleSystem>();
        var vfx = vfxObject.AddComponent<VFXHelper>();
        var go = new GameObject("TouchController");
        var touch = go.AddComponent<TouchController>();
        touch.m_sandVFX = vfx;
        touch.m_sandClipSegmentCount = segments;
        touch.m_sandClipRadius = 1f;
        touch.m_destructibleTerrain = terrain;
        // The fields are set before this frame runs. The frame also lets the VFXHelper gather its
        // particle systems and fall silent, so a playing effect seen later comes from a cut.
        Host.RunFrame();
        return (touch, vfx);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 26 + 4 = 30 points is not enough, 27 + 4 = 31
    /// is.
    /// </summary>
    [Theory]
    [InlineData(26, 30, false)]
    [InlineData(27, 31, true)]
    public void The_sand_effect_starts_only_when_a_cut_leaves_more_than_30_points(int segments, int points, bool plays)
    {
        // One big block: the cut leaves its square (4 points) around a hole of the circle's points.
        DestructibleTerrain terrain = MakeTerrain(columns: 1, rows: 1, blockSize: 10f, position: new Vector3(2f, 3f, 0f));
        (TouchController touch, VFXHelper vfx) = MakeController(terrain, segments);
        touch.m_clipPosition = new Vector2(5f, 5f);

        // Cuts directly on the terrain to learn the point count, which ClipTerrain does not hand
        // to the test. ClipTerrain then repeats the same circle over the hole already made.
        Assert.Equal(points, terrain.ExecuteClip(new CircleClip(touch.m_clipPosition, touch.m_sandClipRadius, segments), ClipType.Difference));
        touch.ClipTerrain();

        Assert.Equal(plays, vfx.IsPlaying);
        // No frame runs between the cut and this check, so the timer still holds its full starting
        // value.
        Assert.Equal(plays ? TouchController.VFX_TIMEOUT : 0f, touch.m_vfxTimer);
        if (plays)
        {
            // The effect is placed in world space: slab position (2, 3) plus clip position (5, 5)
            // gives (7, 8).
            Assert.Equal(new Vector3(7f, 8f, 0f), vfx.Transform.Position);
        }
    }

    [Fact]
    public void A_cut_outside_the_sand_never_starts_the_effect()
    {
        DestructibleTerrain terrain = MakeTerrain(columns: 4, rows: 4);
        (TouchController touch, VFXHelper vfx) = MakeController(terrain, 32);
        // With radius 1 the circle spans x from -6 to -4, while the slab begins at x = 0, so
        // nothing is touched.
        touch.m_clipPosition = new Vector2(-5f, 2f);
        touch.ClipTerrain();
        Assert.False(vfx.IsPlaying);
    }

    [Fact]
    public void The_sand_effect_stops_a_quarter_second_after_the_last_cut_that_bit()
    {
        DestructibleTerrain terrain = MakeTerrain(columns: 12, rows: 20);
        (TouchController touch, VFXHelper vfx) = MakeController(terrain, 32);
        touch.BeginStroke(new Vector3(6f, 10f, 0f));
        Assert.True(vfx.IsPlaying);

        // At 60 frames a second a quarter second is 15 frames; checking after 14 and again after
        // 16 leaves a frame of slack on both sides.
        Host.RunFrames(14);
        Assert.True(vfx.IsPlaying);
        Host.RunFrames(2);
        Assert.False(vfx.IsPlaying);
        Assert.Equal(0f, touch.m_vfxTimer);
    }

    [Fact]
    public void A_still_tap_cuts_once_at_the_press_point_and_small_moves_wait_for_the_minimum()
    {
        // Zero epsilon keeps outline simplification from shifting the cut edges, so areas can be
        // compared to several decimals.
        DestructibleTerrain terrain = MakeTerrain(columns: 12, rows: 20, epsilonPercent: 0f);
        (TouchController touch, _) = MakeController(terrain, 32);
        var press = new Vector2(6.3f, 10.4f);

        touch.BeginStroke(World(press));
        double afterTap = SandArea(terrain);
        // Neither call moves far enough to cut, and the previous touch point stays at the press,
        // so the later move of 0.45 is measured from there.
        touch.ContinueStroke(World(press));
        touch.ContinueStroke(World(press + new Vector2(0.05f, 0f)));

        // The full slab is 12 x 20 = 240. The circle is a 32-sided polygon of area about 3.121, so
        // pi would be too large here.
        Assert.Equal(240 - Area(ClipShapes.Circle(press, 1f, 32)), afterTap, 4);
        Assert.Equal(afterTap, SandArea(terrain), 9);
        Assert.Equal(press, touch.m_previousTouchPoint);

        touch.ContinueStroke(World(press + new Vector2(0.45f, 0f)));
        Assert.Equal(press + new Vector2(0.45f, 0f), touch.m_previousTouchPoint);
        Assert.Equal(press + new Vector2(0.45f, 0f), touch.m_clipPosition);
        Assert.True(SandArea(terrain) < afterTap);
    }

    [Fact]
    public void A_stroke_of_world_points_is_cut_where_they_lie_on_a_slab_placed_off_the_origin()
    {
        DestructibleTerrain terrain = MakeTerrain(columns: 12, rows: 20, position: new Vector3(-4f, 2f, 0f), epsilonPercent: 0f);
        (TouchController touch, VFXHelper vfx) = MakeController(terrain, 32);
        var start = new Vector3(1f, 14f, 0f);

        touch.BeginStroke(start);
        touch.ContinueStroke(start + new Vector3(0.45f, 0f, 0f));

        // On the slab the press is at (5, 12); the move of 0.45 is cut in three steps, the last on the new point.
        Assert.Equal(5.45f, touch.m_previousTouchPoint.X, 4);
        Assert.Equal(12f, touch.m_previousTouchPoint.Y, 4);
        Assert.Equal(touch.m_previousTouchPoint, touch.m_clipPosition);
        // Back in world space the last cut is at 5.45 - 4 = 1.45 and 12 + 2 = 14.
        Assert.Equal(1.45f, vfx.Transform.Position.X, 4);
        Assert.Equal(14f, vfx.Transform.Position.Y, 4);
        // The four circles overlap, so they are merged before measuring; adding up their areas
        // would count the shared sand more than once.
        var expected = new Paths64 { ClipShapes.Circle(new Vector2(5f, 12f), 1f, 32) };
        foreach (float x in new[] { 5.15f, 5.3f, 5.45f })
        {
            expected = Clipper.Union(expected, new Paths64 { ClipShapes.Circle(new Vector2(x, 12f), 1f, 32) }, FillRule.NonZero);
        }
        Assert.Equal(240 - Math.Abs(Clipper.Area(expected)) / 1e10, SandArea(terrain), 3);
        // Block (5, 12) lies under the converted press point and loses most of its sand. Block (1,
        // 14) is where the raw world point would fall if the slab's position were ignored, so it
        // must stay whole.
        Assert.True(MeshMeasure.PolygonArea(terrain.Grid.Block(5, 12)) < 0.5);
        Assert.Equal(1.0, MeshMeasure.PolygonArea(terrain.Grid.Block(1, 14)), 9);
    }

    private static Vector3 World(Vector2 point) => new(point.X, point.Y, 0f);

    /// <summary>
    /// Clipper's area is signed, so a hole wound against its outline is subtracted in the sum.
    /// </summary>
    private static double SandArea(DestructibleTerrain terrain) => terrain.blocks.Sum(b => Clipper.Area(b.Polygons)) / 1e10;

    private static double Area(Path64 path) => Math.Abs(Clipper.Area(path)) / 1e10;
}
