using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Tests.Terrain;

public sealed class TouchControllerTests : TerrainTestBase
{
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
        Host.RunFrame();
        return (touch, vfx);
    }

    [Theory]
    [InlineData(26, 30, false)]
    [InlineData(27, 31, true)]
    public void The_sand_effect_starts_only_when_a_cut_leaves_more_than_30_points(int segments, int points, bool plays)
    {
        // One big block: the cut leaves its square (4 points) around a hole of the circle's points.
        DestructibleTerrain terrain = MakeTerrain(columns: 1, rows: 1, blockSize: 10f, position: new Vector3(2f, 3f, 0f));
        (TouchController touch, VFXHelper vfx) = MakeController(terrain, segments);
        touch.m_clipPosition = new Vector2(5f, 5f);

        Assert.Equal(points, terrain.ExecuteClip(new CircleClip(touch.m_clipPosition, touch.m_sandClipRadius, segments), ClipType.Difference));
        touch.ClipTerrain();

        Assert.Equal(plays, vfx.IsPlaying);
        Assert.Equal(plays ? TouchController.VFX_TIMEOUT : 0f, touch.m_vfxTimer);
        if (plays)
        {
            Assert.Equal(new Vector3(7f, 8f, 0f), vfx.Transform.Position);
        }
    }

    [Fact]
    public void A_cut_outside_the_sand_never_starts_the_effect()
    {
        DestructibleTerrain terrain = MakeTerrain(columns: 4, rows: 4);
        (TouchController touch, VFXHelper vfx) = MakeController(terrain, 32);
        touch.m_clipPosition = new Vector2(-5f, 2f);
        touch.ClipTerrain();
        Assert.False(vfx.IsPlaying);
    }

    [Fact]
    public void The_sand_effect_stops_a_quarter_second_after_the_last_cut_that_bit()
    {
        DestructibleTerrain terrain = MakeTerrain(columns: 12, rows: 20);
        (TouchController touch, VFXHelper vfx) = MakeController(terrain, 32);
        touch.BeginStroke(new Vector2(6f, 10f));
        Assert.True(vfx.IsPlaying);

        Host.RunFrames(14);
        Assert.True(vfx.IsPlaying);
        Host.RunFrames(2);
        Assert.False(vfx.IsPlaying);
        Assert.Equal(0f, touch.m_vfxTimer);
    }

    [Fact]
    public void A_still_tap_cuts_once_at_the_press_point_and_small_moves_wait_for_the_minimum()
    {
        DestructibleTerrain terrain = MakeTerrain(columns: 12, rows: 20, epsilonPercent: 0f);
        (TouchController touch, _) = MakeController(terrain, 32);
        var press = new Vector2(6.3f, 10.4f);

        touch.BeginStroke(press);
        double afterTap = SandArea(terrain);
        touch.ContinueStroke(press);
        touch.ContinueStroke(press + new Vector2(0.05f, 0f));

        Assert.Equal(240 - Area(ClipShapes.Circle(press, 1f, 32)), afterTap, 4);
        Assert.Equal(afterTap, SandArea(terrain), 9);
        Assert.Equal(press, touch.m_previousTouchPoint);

        touch.ContinueStroke(press + new Vector2(0.45f, 0f));
        Assert.Equal(press + new Vector2(0.45f, 0f), touch.m_previousTouchPoint);
        Assert.Equal(press + new Vector2(0.45f, 0f), touch.m_clipPosition);
        Assert.True(SandArea(terrain) < afterTap);
    }

    private static double SandArea(DestructibleTerrain terrain) => terrain.blocks.Sum(b => Clipper.Area(b.Polygons)) / 1e10;

    private static double Area(Path64 path) => Math.Abs(Clipper.Area(path)) / 1e10;
}
