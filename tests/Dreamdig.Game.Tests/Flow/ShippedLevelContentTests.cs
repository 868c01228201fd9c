/*
 * Loads the shipped content piece by piece to find stages, screen templates or config parameters
 * that are broken or missing. Both stage tests load every stage as an extra scenario next to the
 * one the game booted, inspect it, and unload it before the next, so at most one checked stage is
 * present at a time. Faults are gathered in a list and asserted after the loops, so a single run
 * names all the stages concerned. The screen and config tests need no boot and go straight to the
 * resource lookups.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>The shipped scene list, stage scenes and screen templates, loaded as the game loads them.</summary>
public sealed class ShippedLevelContentTests : GameFlowTestBase
{
    [Fact]
    public void Every_stage_of_every_level_loads_with_one_world_and_a_root_in_each_piece()
    {
        Boot();
        LevelOrderManager order = LevelOrderManager.Instance;
        int levels = order.GetlevelCount();
        // Guards the loops below, which would find no problems in an empty list.
        Assert.True(levels >= 3, $"{levels} levels");
        var problems = new List<string>();

        for (int level = 0; level < levels; level++)
        {
            for (int stage = 0; stage < order.GetStageCount(level); stage++)
            {
                string[] scenes = order.GetScenes(level, stage);
                string key = $"check{level}-{stage}";
                SceneHandler.Instance.LoadScenario(key, scenes, null);
                // A load finishes on a later frame, so the world and the roots can't be counted
                // right after the call.
                Host.RunFrames(2);
                // The booted game's own world is still loaded and must not be counted with the
                // stage's.
                int worlds = GameObject.FindObjectsOfType<World>().Count(w => w != GameManager.Instance.CurrentWorld);
                int roots = SceneHandler.Instance.GetAllRootsForScenario(key).Count;
                // Each scene has to bring exactly one root: a stage of 3 scenes with 2 roots is
                // reported, as is one with no world or with two.
                if (worlds != 1 || roots != scenes.Length)
                {
                    problems.Add($"level {level} stage {stage}: {worlds} worlds, {roots} roots for {scenes.Length} scenes");
                }
                SceneHandler.Instance.UnloadScenario(key, null);
                // Lets the destruction finish; otherwise the next stage would count this one's
                // world as well.
                Host.RunFrames(2);
            }
        }

        Assert.Empty(problems);
        Assert.DoesNotContain(DebugLog.Recent, line => line.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_stage_has_captions_of_its_own_rather_than_the_template_defaults()
    {
        Boot();
        LevelOrderManager order = LevelOrderManager.Instance;
        var starts = new Dictionary<string, string>();
        var problems = new List<string>();
        for (int level = 0; level < order.GetlevelCount(); level++)
        {
            for (int stage = 0; stage < order.GetStageCount(level); stage++)
            {
                string key = $"captions{level}-{stage}";
                SceneHandler.Instance.LoadScenario(key, order.GetScenes(level, stage), null);
                Host.RunFrames(2);
                // Single throws at once if the stage has no world or several, so such a fault ends
                // the test without reaching the list.
                World world = GameObject.FindObjectsOfType<World>().Single(w => w != GameManager.Instance.CurrentWorld);
                // The defaults speak of a sofa and of a character's delight: no stage has a sofa, and balls say nothing.
                if (world.StartText == World.DEFAULT_START_TEXT || world.EndText == World.DEFAULT_END_TEXT)
                {
                    problems.Add($"{world.Name} keeps a default caption");
                }
                // The dictionary maps a caption to the first stage using it, so a failed add can
                // name both stages. Only start captions have to be unique; end captions may
                // repeat.
                if (!starts.TryAdd(world.StartText, world.Name))
                {
                    problems.Add($"{world.Name} shares its start caption with {starts[world.StartText]}");
                }
                SceneHandler.Instance.UnloadScenario(key, null);
                Host.RunFrames(2);
            }
        }

        Assert.Empty(problems);
    }

    [Fact]
    public void Every_screen_the_game_names_has_a_template_with_its_screen()
    {
        var expected = new Dictionary<GameScreenManager.ScreenID, Type>
        {
            [GameScreenManager.ScreenID.START_SCREEN] = typeof(StartScreen),
            [GameScreenManager.ScreenID.GAME_SCREEN] = typeof(GameScreen),
            [GameScreenManager.ScreenID.LEVEL_COMPLETE] = typeof(LevelCompleteScreen),
            [GameScreenManager.ScreenID.GAME_OVER] = typeof(GameOverScreen),
            [GameScreenManager.ScreenID.LEVEL_SELECT] = typeof(LevelSelectScreen),
        };

        foreach ((GameScreenManager.ScreenID id, Type type) in expected)
        {
            // IsType accepts only the exact type, so a template carrying a subclass fails too.
            Assert.IsType(type, ScreenManager.GetScreenModel(GameScreenManager.GetScreenDir(id)));
        }
        // Pins one path literally, because the loop would pass with any path that leads to the
        // right template.
        Assert.Equal("Prefabs/Screens/Screen-StartScreen", GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.START_SCREEN));
    }

    [Fact]
    public void The_shipped_config_params_load_by_type_name()
    {
        // Clearing both the instance and the resource cache forces the getter to load the asset
        // afresh, so an object left from an earlier use can't satisfy the check.
        ConfigParams.Instance = null;
        Resources.ClearCache();

        Assert.NotNull(ConfigParams.Instance);
    }
}
