/*
 * Checks how LevelDataLocal turns a level and stage index into scene names, stage counts and ids
 * under each order type, and how LevelOrderManager and LevelManager build on that. The lists are
 * made in memory with scene names that tell their position, so an expected value shows which entry
 * was picked. Most tests get a ready LevelDataLocal from Source and query it directly. The two
 * manager tests put the data component on a GameObject first and then add the LevelOrderManager,
 * which reads its levels from that same object.
 */
using Dreamdig.Engine;
using Dreamdig.Game.Tests.Services;
using HXGameplay;
using OrderType = HXGameplay.LevelOrderManager.OrderType;

namespace Dreamdig.Game.Tests.Flow;

public sealed class LevelOrderTests : FlowTestBase
{
    /// <summary>
    /// Level i gets the scene "L" plus i, so a returned name gives away the index that was really
    /// used after looping.
    /// </summary>
    private static SimpleSceneListData SimpleList(int levels) => new()
    {
        Name = "TestSimpleList",
        startScene = new SceneReference("Start"),
        finalScene = new SceneReference("Final"),
        levels = Enumerable.Range(0, levels).Select(i => new SimpleSceneListData.SceneData { scene = new SceneReference($"L{i}") }).ToArray(),
    };

    private static MultiSceneListData MultiList(params string?[][] levels) => new()
    {
        Name = "TestMultiList",
        startScene = new SceneReference("Start"),
        inbetweenScene = new SceneReference("Between"),
        finalScene = new SceneReference("Final"),
        levels = levels.Select(l => new MultiSceneListData.SceneData { scenes = l.Select(s => new SceneReference(s)).ToArray() }).ToArray(),
    };

    /// <summary>
    /// The lists go in before the order, because setting the order clamps the buffer against the
    /// list which that order reads.
    /// </summary>
    private static LevelDataLocal Source(OrderType order, SimpleSceneListData? simple, MultiSceneListData? multi, int buffer)
    {
        var data = new GameObject("LevelOrder").AddComponent<LevelDataLocal>();
        data.SetLists(simple, multi, buffer);
        data.SetOrder(order);
        return data;
    }

    /// <summary>
    /// Past the end, the index becomes count - buffer + (index - count) % buffer. With 5 levels and
    /// buffer 2, index 7 gives 5 - 2 + 2 % 2 = 3, so L3 and L4 alternate. A buffer of 0 loops the
    /// whole list: index 12 gives 7 % 5 = 2.
    /// </summary>
    [Theory]
    [InlineData(5, 2, new[] { 0, 4, 5, 6, 7, 8 }, new[] { 0, 4, 3, 4, 3, 4 })]
    [InlineData(5, 0, new[] { 4, 5, 7, 12 }, new[] { 4, 0, 2, 2 })]
    [InlineData(10, 4, new[] { 9, 10, 11, 12, 13, 14 }, new[] { 9, 6, 7, 8, 9, 6 })]
    [InlineData(3, 1, new[] { 3, 4, 100 }, new[] { 2, 2, 2 })]
    public void Levels_past_the_list_loop_over_its_last_levels(int levelCount, int buffer, int[] indices, int[] expected)
    {
        LevelDataLocal data = Source(OrderType.LEVELS, SimpleList(levelCount), null, buffer);

        // Entry 0 is the start scene and the last one the final scene, so entry 1 is the level's
        // own scene.
        string[] stageScenes = indices.Select(i => data.GetScenesInternal(i, 0)[1]).ToArray();

        Assert.Equal(expected.Select(i => $"L{i}"), stageScenes);
    }

    [Fact]
    public void A_buffer_larger_than_the_list_is_clamped_when_the_order_is_set()
    {
        LevelDataLocal simple = Source(OrderType.LEVELS, SimpleList(3), MultiList(["A"]), 50);
        // The same buffer of 50 is cut to 2 here and to 3 above, since this order counts the multi
        // list's two levels and LEVELS counts the simple list's three.
        LevelDataLocal multi = Source(OrderType.LEVELS_WITH_STAGES, SimpleList(3), MultiList(["A"], ["B"]), 50);

        Assert.Equal(3, simple.LoopedLevelBuffer());
        Assert.Equal(2, multi.LoopedLevelBuffer());
        // With the buffer clamped to 3, index 3 wraps to 3 - 3 + 0 = 0.
        Assert.Equal("L0", simple.GetScenesInternal(3, 0)[1]);
    }

    [Fact]
    public void Each_order_gives_its_stage_count_scenes_and_unique_id()
    {
        // The empty name in the second level still takes up a stage index but adds no scene to
        // load.
        MultiSceneListData multi = MultiList(["A", "B", "C"], ["D", "", "F"]);

        // LEVELS reads only the simple list, even with a multi list present, and gives each level
        // a single stage.
        LevelDataLocal levels = Source(OrderType.LEVELS, SimpleList(2), multi, 0);
        Assert.Equal(1, levels.GetLevelSizeInternal(1));
        Assert.Equal(new[] { "Start", "L1", "Final" }, levels.GetScenesInternal(1, 0));
        Assert.Equal("L1", levels.GetUniqueIdInternal(1, 0));
        Assert.Equal(2, levels.GetLevelCount());

        // Here every scene of a level is a stage of its own, loaded between start and final. There
        // is no unique id, and a stage index equal to the scene count throws.
        LevelDataLocal stages = Source(OrderType.LEVELS_WITH_STAGES, null, multi, 0);
        Assert.Equal(3, stages.GetLevelSizeInternal(0));
        Assert.Equal(new[] { "Start", "B", "Final" }, stages.GetScenesInternal(0, 1));
        Assert.Equal(new[] { "Start", "Final" }, stages.GetScenesInternal(1, 1));
        Assert.Null(stages.GetUniqueIdInternal(0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => stages.GetScenesInternal(0, 3));

        // All scenes of a level load together with the in-between scene separating them, so the
        // stage index does not change the scene list. It only picks the unique id.
        LevelDataLocal chunks = Source(OrderType.LEVELS_WITH_CHUNKS, null, multi, 0);
        string[] expected = ["Start", "A", "Between", "B", "Between", "C", "Final"];
        Assert.Equal(expected, chunks.GetScenesInternal(0, 0));
        Assert.Equal(expected, chunks.GetScenesInternal(0, 2));
        // Skipping the empty name leaves the separators on both sides of it, hence two in a row.
        Assert.Equal(new[] { "Start", "D", "Between", "Between", "F", "Final" }, chunks.GetScenesInternal(1, 0));
        Assert.Equal("C", chunks.GetUniqueIdInternal(0, 2));

        // These orders still count stages from the multi list, but give an empty scene array and
        // null server data instead of throwing.
        foreach (OrderType order in new[] { OrderType.LEVELS_WITH_STAGE_WITH_CHUNKS, OrderType.OVERRIDE })
        {
            LevelDataLocal other = Source(order, null, multi, 0);
            Assert.Equal((3, 0), (other.GetLevelSizeInternal(0), other.GetScenesInternal(0, 0).Length));
            Assert.Null(other.GetSeverLevelData(0, 0));
        }
    }

    [Fact]
    public void Server_level_data_is_not_implemented_by_the_local_lists()
    {
        LevelDataLocal levels = Source(OrderType.LEVELS, SimpleList(2), null, 0);
        LevelDataLocal chunks = Source(OrderType.LEVELS_WITH_CHUNKS, null, MultiList(["A"]), 0);

        Assert.Contains("not implemented", Assert.Throws<NotImplementedException>(() => levels.GetSeverLevelData(0, 0)).Message);
        Assert.Throws<NotImplementedException>(() => chunks.GetSeverLevelData(0, 0));
    }

    [Fact]
    public void The_order_manager_reads_the_source_on_its_object_and_forms_scenario_keys()
    {
        var go = new GameObject("LevelOrder");
        go.AddComponent<LevelDataLocal>().SetLists(SimpleList(1), MultiList(["A", "B"], ["C"]), 0);
        LevelOrderManager manager = go.AddComponent<LevelOrderManager>();
        manager.UseOrder(OrderType.LEVELS_WITH_STAGES);

        Assert.Same(manager, LevelOrderManager.Instance);
        Assert.Equal(2, manager.GetStageCount(0));
        // Level 3 lies past the two levels, and buffer 0 loops over both: (3 - 2) % 2 = 1, the
        // level that holds only "C".
        Assert.Equal(1, manager.GetStageCount(3));
        Assert.Equal(new[] { "Start", "C", "Final" }, manager.GetScenes(1, 0));
        Assert.Equal("l12s3", LevelOrderManager.GetSenarioKey(12, 3));
        Assert.Equal("l3s0", LevelOrderManager.GetSenarioKey(3, 0));
    }

    [Fact]
    public void With_one_scene_per_level_every_completed_stage_completes_a_level()
    {
        var go = new GameObject("LevelOrder");
        // A buffer of 1 repeats the last level alone, so levels 3 and 4 both show L2 while the
        // stored level number keeps rising.
        go.AddComponent<LevelDataLocal>().SetLists(SimpleList(3), null, 1);
        go.AddComponent<LevelOrderManager>();
        LevelManager levels = LevelManager.Instance;
        var visited = new List<(int, bool, string)>();

        for (int i = 0; i < 5; i++)
        {
            int level = Services.Progress.GetCurrentLevel();
            visited.Add((level, levels.IsLastStage(), LevelOrderManager.Instance.GetScenes(level, 0)[1]));
            // The level size is 1 here, so each call finishes the level and puts the stage back to
            // 0.
            Services.Progress.CompleteStage(levels.CurrentLevelSize(), -1, -1);
        }

        Assert.Equal([(0, true, "L0"), (1, true, "L1"), (2, true, "L2"), (3, true, "L2"), (4, true, "L2")], visited);
        Assert.Equal(0, Services.Progress.GetCurrentStage());
    }

    [Fact]
    public void A_list_with_no_levels_fails_clearly()
    {
        LevelDataLocal data = Source(OrderType.LEVELS, SimpleList(0), null, 0);

        // With no levels there is nothing to loop over, so even index 0 must fail with a message
        // that names the cause.
        var e = Assert.Throws<InvalidOperationException>(() => data.GetScenesInternal(0, 0));
        Assert.Contains("no levels", e.Message);
    }
}
