/*
 * Checks that LevelStageOverrider moves the stored progress to the stage holding its debug scene,
 * and then removes itself. It acts on a scene load, and only once a LevelOrderManager exists; if a
 * LevelManager is already present it leaves the progress as it is. CreateOrder supplies the levels
 * to search, CreateOverrider the component under test, and loading the dummy scene "Any" sets it
 * off.
 */
using Dreamdig.Engine;
using HXGameplay;

namespace Dreamdig.Game.Tests.Flow;

public sealed class LevelStageOverriderTests : FlowTestBase
{
    /// <summary>
    /// "D" occurs once, as the second scene of the second level, so finding it must give level 1,
    /// stage 1.
    /// </summary>
    private LevelOrderManager CreateOrder()
    {
        var go = new GameObject("LevelOrder");
        go.AddComponent<LevelDataLocal>().SetLists(new SimpleSceneListData { levels = [new() { scene = new SceneReference("X") }] }, new MultiSceneListData
        {
            startScene = new SceneReference("Start"),
            levels =
            [
                new() { scenes = [new SceneReference("A"), new SceneReference("B")] },
                new() { scenes = [new SceneReference("C"), new SceneReference("D"), new SceneReference("B")] },
            ],
        }, 0);
        LevelOrderManager order = go.AddComponent<LevelOrderManager>();
        order.UseOrder(LevelOrderManager.OrderType.LEVELS_WITH_STAGES);
        return order;
    }

    private LevelStageOverrider CreateOverrider(string debugScene)
    {
        var go = new GameObject("Overrider");
        // The object stays inactive while the component is added and its field written, so it
        // first becomes active with debugScene already set.
        go.SetActive(false);
        LevelStageOverrider overrider = go.AddComponent<LevelStageOverrider>();
        // The field is private and found by its name as text; renaming it makes GetField return
        // null and this helper throw.
        typeof(LevelStageOverrider).GetField("debugScene", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(overrider, debugScene);
        go.SetActive(true);
        return overrider;
    }

    [Fact]
    public void The_first_scene_load_after_the_order_exists_jumps_to_the_first_stage_holding_the_debug_scene()
    {
        Scenes.Add("Any", make => make("Thing"));
        LevelStageOverrider overrider = CreateOverrider("D");
        Runtime.Scenes.LoadSceneAdditive("Any");
        Host.RunFrame();
        // Taken now, because the overrider is expected to be destroyed by the time of the
        // assertions.
        bool waitedForTheOrder = overrider;

        CreateOrder();
        // Unloading and loading again gives a second scene load, this time with an order to
        // search.
        Runtime.Scenes.UnloadSceneAsync("Any");
        Runtime.Scenes.LoadSceneAdditive("Any");
        Host.RunFrames(2);

        Assert.True(waitedForTheOrder);
        Assert.True(overrider == null, "the overrider removes itself");
        Assert.Equal((1, 1), (Services.Progress.GetCurrentLevel(), Services.Progress.GetCurrentStage()));
    }

    [Fact]
    public void With_the_level_manager_present_the_overrider_leaves_the_position_alone()
    {
        Scenes.Add("Any", make => make("Thing"));
        CreateOrder();
        // Only the read matters: it brings the level manager into being before the overrider sees
        // a scene load.
        _ = LevelManager.Instance;
        LevelStageOverrider overrider = CreateOverrider("D");

        Runtime.Scenes.LoadSceneAdditive("Any");
        Host.RunFrames(2);

        Assert.True(overrider == null);
        Assert.Equal((0, 0), (Services.Progress.GetCurrentLevel(), Services.Progress.GetCurrentStage()));
    }
}
