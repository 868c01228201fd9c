/*
 * Checks what the water box manager reports for a point, its depth under water and the speed of
 * the water there, and how boxes enter and leave its list. The query tests build two overlapping
 * boxes through TwoBoxes and call UnderWaterDistance, which returns the depth and hands back the
 * speed as an out value. The other tests unload the stage, let a box register itself, and pin the
 * default tuning values.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Devices;
using HXGameplay;

using Dreamdig.Game.Tests.Flow;

namespace Dreamdig.Game.Tests.Devices;

public sealed class WaterBoxManagerTests : DevicesTestBase
{
    private WaterBoxManager MakeManager() => new GameObject("WaterBoxManager").AddComponent<WaterBoxManager>();

    /// <summary>One box from (0, 0) to (4, 2) and, registered after it, one from (3, 1) to (5, 4) that overlaps it.</summary>
    private (WaterBoxManager Manager, WaterBox First, WaterBox Second) TwoBoxes()
    {
        // MakeBox takes the middle of the bottom edge, so x 2 with width 4 spans 0 to 4, and level
        // 2 puts the top at y 2.
        WaterBoxManager manager = MakeManager();
        WaterBox first = MakeBox(new Vector3(2f, 0f, 0f), 4f, 2f, new[] { 2f, 1f });
        WaterBox second = MakeBox(new Vector3(4f, 1f, 0f), 2f, 3f, new[] { 3f, 1f });
        manager.RegisterWaterBox(first);
        manager.RegisterWaterBox(second);
        return (manager, first, second);
    }

    [Theory]
    [InlineData(1f, 0.5f, 1.5f)]    // inside the first box
    [InlineData(1f, 2f, 0f)]        // on its top edge: contained, but at depth 0, which counts as dry
    [InlineData(0f, 0f, 2f)]        // its bottom-left corner is inside too
    [InlineData(1f, 2.01f, 0f)]     // just above it
    [InlineData(-0.01f, 1f, 0f)]    // just left of it
    [InlineData(3.5f, 1.5f, 0.5f)]  // in both: the first registered answers
    [InlineData(4.5f, 1.5f, 2.5f)]  // only in the second
    [InlineData(4.5f, 4f, 0f)]      // on the second's top edge
    public void The_query_answers_from_the_first_registered_box_holding_the_point(float x, float y, float depth)
    {
        (WaterBoxManager manager, _, _) = TwoBoxes();
        // Depth is the box's top minus y. At (3.5, 1.5) the first box gives 2 - 1.5 = 0.5, where
        // the second would give 4 - 1.5 = 2.5. The z of 7 lies well off both boxes and must make
        // no difference.
        Assert.Equal(depth, manager.UnderWaterDistance(new Vector3(x, y, 7f), out float speed), 4);
        Assert.Equal(0f, speed);
    }

    [Fact]
    public void The_query_reports_how_fast_the_water_moves_where_the_point_is()
    {
        (WaterBoxManager manager, WaterBox first, _) = TwoBoxes();
        // Level 1 of the first box is 1, below its present 2, so the water drains and the rate is
        // negative.
        first.ChangeLevel(1);
        RunSeconds(0.5f);
        float rate = first.m_fillVelocity;
        Assert.True(rate < 0f);

        // The top comes from the box's rectangle, not from WaterLevel, because the rectangle lags
        // the level by a frame while it moves.
        float top = first.ExtentMax.Y;
        manager.UnderWaterDistance(new Vector3(1f, top, 0f), out float atTop);
        manager.UnderWaterDistance(new Vector3(1f, 0f, 0f), out float atBottom);
        manager.UnderWaterDistance(new Vector3(1f, top + 0.1f, 0f), out float above);
        Assert.Equal(rate, atTop, 5);
        Assert.Equal(0f, atBottom);
        Assert.Equal(0f, above);
    }

    [Fact]
    public void Once_the_stage_unloads_every_point_is_dry_until_the_new_boxes_register()
    {
        (WaterBoxManager manager, _, _) = TwoBoxes();
        StageUnloading.UnloadActiveScene(Host, manager);

        Assert.Empty(manager.WaterBoxes);
        // The same point lies 1.5 deep before the unload.
        Assert.Equal(0f, manager.UnderWaterDistance(new Vector3(1f, 0.5f, 0f), out float speed));
        Assert.Equal(0f, speed);
    }

    [Fact]
    public void A_box_registers_with_the_running_manager_and_its_own_stage_on_its_first_frame()
    {
        GameController controller = GameController.Instance;
        WaterBoxManager manager = MakeManager();

        WaterBox box = MakeBox(Vector3.Zero, 1f, 1f, new[] { 1f });

        // No frame is run after MakeBox here, so the box must already be registered when MakeBox
        // returns.
        Assert.Same(box, Assert.Single(manager.WaterBoxes));
        Assert.Same(box, Assert.Single(box.GameObject.Scene!.GetService<SceneRegistry<WaterBox>>().Items));
        Assert.Equal(controller.SkewValue, box.m_skewValue);
    }

    [Fact]
    public void The_tuning_values_default_as_authored_for_the_shipped_main_scene()
    {
        WaterBoxManager manager = MakeManager();
        Assert.Equal((0.1f, 2.6f, 0.5f, 0.4f, 0.2f, 0.2f),
            (manager.UnderwaterDrag, manager.Buoyancy, manager.BuoyancyAttenuationDistance, manager.BubbleBuoyancy, manager.BubbleDrag, manager.BubbleSurfaceOffset));
    }
}
