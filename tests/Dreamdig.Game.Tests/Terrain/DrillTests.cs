/*
 * Checks a row of drills, from creation and movement to the cuts a single drill makes in the sand.
 * Drills spawns copies of a template as its children and moves itself, carrying them along. TryCut
 * takes the random draw as an argument, so the tests can choose the outcome without any chance
 * involved.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Tests.Terrain;

public sealed class DrillTests : TerrainTestBase
{
    private static Drill Template()
    {
        var go = new GameObject("DrillTemplate");
        return go.AddComponent<Drill>();
    }

    private static Drills Row(Vector3 position, int count, float spacing, Vector3 velocity, float stopAt = -1000f)
    {
        var go = new GameObject("Drills");
        // The object stays inactive until its fields are set, because activation starts the
        // component with whatever values it then has.
        go.SetActive(false);
        go.Transform.Position = position;
        var drills = go.AddComponent<Drills>();
        drills.m_numDrills = count;
        drills.m_distanceBetweenDrills = spacing;
        drills.m_velocity = velocity;
        drills.m_stopAtYPos = stopAt;
        drills.m_drillTemplate = Template();
        go.SetActive(true);
        return drills;
    }

    /// <summary>
    /// Drill i stands at x + (i - (count - 1) / 2) * spacing: two drills 1.5 apart around 4 give
    /// 3.25 and 4.75.
    /// </summary>
    [Theory]
    [InlineData(3, 1f, new[] { 3f, 4f, 5f })]
    [InlineData(2, 1.5f, new[] { 3.25f, 4.75f })]
    [InlineData(1, 2f, new[] { 4f })]
    [InlineData(0, 1f, new float[0])]
    public void Drills_are_made_in_a_row_centred_on_the_object(int count, float spacing, float[] xs)
    {
        Drills drills = Row(new Vector3(4f, 2f, 0.5f), count, spacing, Vector3.Zero);
        Host.RunFrame();

        Assert.Equal(xs, drills.m_drills.Select(d => d.Transform.Position.X).ToArray());
        Assert.All(drills.m_drills, d =>
        {
            Assert.Same(drills.Transform, d.Transform.Parent);
            Assert.Equal(2f, d.Transform.Position.Y);
            Assert.Equal(0.5f, d.Transform.Position.Z);
        });
    }

    [Fact]
    public void Drills_sink_to_their_stop_height_and_keep_moving_sideways()
    {
        Drills drills = Row(new Vector3(0f, -6f, 0f), 3, 1f, new Vector3(0.5f, -2f, 0f), stopAt: -10f);
        Host.RunFrames(60);
        Assert.Equal(-8f, drills.Transform.Position.Y, 3);

        // After 180 frames, or three seconds, free movement would reach -6 - 6 = -12. Only y is
        // held at the stop height; x has gone on to 3 * 0.5 = 1.5.
        Host.RunFrames(120);
        Assert.Equal(-10f, drills.Transform.Position.Y, 5);
        Assert.Equal(1.5f, drills.Transform.Position.X, 3);
        Assert.Equal(0.5f, drills.m_drills[0].Transform.Position.X, 3);
        Assert.Equal(-10f, drills.m_drills[2].Transform.Position.Y, 5);
    }

    [Fact]
    public void A_drill_cuts_only_on_a_draw_below_the_chance_and_marks_productive_cuts()
    {
        DestructibleTerrain terrain = MakeTerrain(position: new Vector3(-6f, -10f, 0f));
        Drill drill = Template();
        drill.Transform.Position = new Vector3(0f, 0f, 0f);

        // A draw equal to the chance of 0.1 does not cut, yet the clip position is still updated
        // to terrain coordinates: 0 - (-6, -10) = (6, 10).
        Assert.False(drill.TryCut(terrain, 0.1f));
        Assert.Equal(new Vector2(6f, 10f), drill.m_clipPosition);
        Assert.Equal(240.0, terrain.blocks.Sum(b => Clipper2Lib.Clipper.Area(b.Polygons)) / 1e10, 6);

        Assert.True(drill.TryCut(terrain, 0.099f));
        Assert.Equal(Drill.VFX_TIMEOUT, drill.m_vfxTimer);
        Assert.True(terrain.blocks.Sum(b => Clipper2Lib.Clipper.Area(b.Polygons)) / 1e10 < 240 - 4);

        // Far above the slab nothing is left to bite.
        drill.m_vfxTimer = 0f;
        drill.Transform.Position = new Vector3(0f, 30f, 0f);
        // A draw of 0 passes the chance, so the false result comes from the empty cut, which must
        // not start the effect timer either.
        Assert.False(drill.TryCut(terrain, 0f));
        Assert.Equal(0f, drill.m_vfxTimer);
    }
}
