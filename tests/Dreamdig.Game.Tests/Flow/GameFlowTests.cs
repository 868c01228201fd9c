/*
 * Plays the stage loop of the game through input, screens and hub events. The usual path is Boot
 * to the start screen, a tap or key to begin play, a completed stage or a reset, then
 * WaitForNextStage while the reload runs. That wait compares against the World being replaced, so
 * the old one has to be read before the frames that swap it. Results are checked against the base
 * class's Events list, the loaded scene names, the stored progress and the analytics file.
 */
using System.Numerics;
using System.Text.Json;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Terrain;
using HXCore;
using HXGameplay;
using HXUserInterface;

using Dreamdig.Game.Tests.Stages;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>The stage loop of the shipped game, driven frame by frame on the headless host.</summary>
public sealed class GameFlowTests : GameFlowTestBase
{
    private static ProgressManagerAccess Progress => Umbrella.GameCore.ProgressManager;

    /// <summary>
    /// Reads the analytics file as one JSON object per line, keeps the level progress events in
    /// file order and shortens each to level/stage/context, with zero-based numbers: "0/0/start" is
    /// the first stage being started. A missing file or a line that is not JSON throws, which fails
    /// the test.
    /// </summary>
    private string[] ProgressEvents() => File.ReadAllLines(Path.Combine(DataDir, LocalAnalyticsProvider.FILE_NAME))
        .Select(line => JsonDocument.Parse(line).RootElement)
        .Where(e => e.GetProperty("event").GetString() == "game_level_progress")
        .Select(e => e.GetProperty("parameters"))
        .Select(p => $"{p.GetProperty("game_level_value")}/{p.GetProperty("game_stage_value")}/{p.GetProperty("game_stage_context").GetString()}")
        .ToArray();

    /// <summary>
    /// Progress counts levels from zero while the screen counts from one, so level 0 shows as "1".
    /// The stage scene is loaded between a start and a final scene, and StageScenes leaves out
    /// Main.
    /// </summary>
    [Fact]
    public void A_fresh_install_boots_into_the_start_screen_of_level_1_over_the_first_stage()
    {
        StartScreen start = Boot();

        Assert.Equal(new[] { "Stage-Start", "L01-S1", "Stage-Final" }, StageScenes());
        Assert.Equal("L01-S1", GameManager.Instance.CurrentWorld!.Name);
        Assert.Equal("Bedtime! Dig him\ndown to his bed", start.IntroCaption);
        Assert.Equal("1", start.LevelNumberText);
        Assert.Equal(1, ScreenManager.Instance.GetScreenStackCount());
        Assert.Contains("level loaded", DebugLog.Recent);
    }

    [Fact]
    public void The_level_controller_takes_the_terrain_bounds_raised_to_the_bottom_marker_when_there_is_one()
    {
        Boot();
        Bounds plain = GameManager.Instance.CurrentWorld!.DestructibleTerrain!.TerrainBounds();
        // Kept now because the controller holds only its latest bounds, which the reload below
        // replaces.
        Bounds? first = GameController.Instance.LastWorldBounds;

        // The spike stage marks the bottom of its level.
        (int level, int stage) = ShippedStages.PositionOf("L01-S2");
        Progress.OverrideLevel(level);
        Progress.OverrideStage(stage);
        GameplayEvents.SendResetLevelEvent();
        // The argument is read after the reset was sent, so this relies on the send not swapping
        // the world at once; otherwise the wait would look for a stage after the new one and time
        // out.
        WaitForNextStage(GameManager.Instance.CurrentWorld!);
        World marked = GameManager.Instance.CurrentWorld!;
        Bounds terrain = marked.DestructibleTerrain!.TerrainBounds();
        Bounds raised = GameController.Instance.LastWorldBounds!.Value;

        Assert.Equal(plain, first);
        // Only the lower Y comes from the marker; X, Z and the whole upper corner stay those of
        // the terrain.
        Assert.Equal(new Vector3(terrain.Min.X, marked.BottomOfLevel!.Position.Y, terrain.Min.Z), raised.Min);
        Assert.Equal(terrain.Max, raised.Max);
        Assert.Equal(GameController.DEFAULT_SKEW_VALUE, Shader.GetGlobalFloat(Shader.DEPTH_SKEW));
    }

    /// <summary>
    /// The tap sends GameStarted, the direct StageComplete call stands for reaching the goal, and
    /// the click on ContinueButton brings RestartedGame and the next stage. The level is still 0
    /// afterwards, so the reward is 100 * (0 + 1) = 100.
    /// </summary>
    [Fact]
    public void The_whole_loop_plays_a_stage_and_loads_the_next_one_in_place_of_it()
    {
        Boot();
        World firstWorld = GameManager.Instance.CurrentWorld!;

        Tap();
        WaitForScreen<GameScreen>();
        GameManager.Instance.StageComplete();
        LevelCompleteScreen complete = WaitForScreen<LevelCompleteScreen>();
        Host.RunFrame();
        long reward = complete.RewardAmount;
        string caption = complete.EndCaption;
        string rewardText = complete.RewardText;
        ClickOn(Find(complete, "ContinueButton"));
        StartScreen next = WaitForNextStage(firstWorld);

        Assert.Equal(new[] { "GameStarted", "StageComplete", "RestartedGame" }, Events);
        Assert.Equal(new[] { "0/0/start", "0/0/complete" }, ProgressEvents());
        Assert.Equal((0, 1), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        Assert.Equal(100, reward);
        Assert.Equal("Ah, I love\nmy bed!", caption);
        Assert.Equal("+100", rewardText);
        Assert.Equal(new[] { "Stage-Start", ShippedStages.SceneAt(0, 1), "Stage-Final" }, StageScenes());
        // The local still holds its reference, so this passes only because == reports a destroyed
        // object as null. Assert.Null would look at the bare reference and fail.
        Assert.True(firstWorld == null, "the first stage's world is gone");
        Assert.Equal(ShippedStages.SceneAt(0, 1), GameManager.Instance.CurrentWorld!.Name);
        Assert.Single(GameObject.FindObjectsOfType<World>());
        // A root left behind by the replaced stage would raise this count above three.
        Assert.Equal(3, GameObject.FindObjectsOfType<SceneRoot>().Count);
        Assert.Equal(GameManager.Instance.CurrentWorld!.StartText, next.IntroCaption);
        Assert.Equal(1, ScreenManager.Instance.GetScreenStackCount());
    }

    /// <summary>
    /// Progress has moved to level 1, stage 0 by the end, so the reward is 100 * (1 + 1) = 200 and
    /// the screen shows level "2". LevelComplete has to come before StageComplete.
    /// </summary>
    [Fact]
    public void Completing_the_last_stage_of_a_level_sends_level_then_stage_complete_and_loads_the_next_level()
    {
        Boot();
        // Stage indexes start at zero, so the last one is the count less one. The level needs no
        // override, as a fresh start is on level 0.
        int last = ShippedStages.List.StageCount(0) - 1;
        Progress.OverrideStage(last);
        GameplayEvents.SendResetLevelEvent();
        WaitForNextStage(GameManager.Instance.CurrentWorld!);
        Assert.Equal(new[] { "Stage-Start", ShippedStages.SceneAt(0, last), "Stage-Final" }, StageScenes());
        // Drops what the jump to the last stage recorded, leaving only the events of the play
        // below.
        Events.Clear();

        Tap();
        GameManager.Instance.StageComplete();
        LevelCompleteScreen complete = WaitForScreen<LevelCompleteScreen>();
        Host.RunFrame();
        World lastStage = GameManager.Instance.CurrentWorld!;
        complete.OnButtonPressed();
        StartScreen next = WaitForNextStage(lastStage);

        Assert.Equal(new[] { "GameStarted", "LevelComplete", "StageComplete", "RestartedGame" }, Events);
        Assert.Equal((1, 0), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        Assert.Equal(200, complete.RewardAmount);
        Assert.Equal(new[] { "Stage-Start", ShippedStages.SceneAt(1, 0), "Stage-Final" }, StageScenes());
        Assert.Equal("2", next.LevelNumberText);
    }

    /// <summary>
    /// Both ways of resetting, the R key and the on-screen button, must send RestartedGame alone
    /// and reload L01-S1 as a new World.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_on_the_game_screen_reloads_the_same_stage_and_leaves_the_progress_alone(bool byKey)
    {
        Boot();
        World before = GameManager.Instance.CurrentWorld!;
        // The default of -1 is no valid stage index, so a key that was absent before and written
        // by the reset would show up as a difference.
        int storedStage = Umbrella.Core.GetInt(ProgressManager.STAGE_INDEX_KEY, -1);
        Tap();
        GameScreen game = WaitForScreen<GameScreen>();
        Events.Clear();

        if (byKey)
        {
            Input.Tap(KeyCode.R);
        }
        else
        {
            ClickOn(Find(game, "ResetButton"));
        }
        WaitForNextStage(before);

        Assert.Equal(new[] { "RestartedGame" }, Events);
        Assert.Equal((0, 0), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        Assert.Equal(storedStage, Umbrella.Core.GetInt(ProgressManager.STAGE_INDEX_KEY, -1));
        Assert.True(before == null, "the old stage was destroyed");
        Assert.Equal("L01-S1", GameManager.Instance.CurrentWorld!.Name);
        Assert.Equal(new[] { "Stage-Start", "L01-S1", "Stage-Final" }, StageScenes());
    }

    /// <summary>
    /// The start tap is a full press and release over two frames, and the sand must be exactly
    /// equal after it, with no tolerance. The second, identical tap must lower the area, which
    /// proves the first was ignored and not merely aimed at empty space.
    /// </summary>
    [Fact]
    public void The_tap_that_starts_the_stage_digs_nothing_and_the_next_one_digs()
    {
        Boot();
        double before = SandArea();

        Tap();
        WaitForScreen<GameScreen>();
        double afterStart = SandArea();
        Tap();
        double afterDig = SandArea();

        Assert.Equal(before, afterStart);
        Assert.True(afterDig < afterStart, $"sand {afterStart} -> {afterDig}");
    }

    /// <summary>
    /// Adds up the polygon areas of all terrain blocks. Clipper areas are signed by winding, so
    /// holes wound against their outline subtract, and digging lowers the total.
    /// </summary>
    private static double SandArea()
    {
        TerrainGrid grid = GameManager.Instance.CurrentWorld!.DestructibleTerrain!.Grid;
        return Enumerable.Range(0, grid.BlockCount).Sum(i => Clipper2Lib.Clipper.Area(grid.Block(i).Polygons));
    }

    [Fact]
    public void A_tap_before_the_first_stage_has_loaded_starts_without_a_world_and_the_start_screen_comes_back()
    {
        Input.Press();
        Host.RunFrame();
        Input.Release();
        // Taken before Boot, which runs the frames that load the stage and bring the start screen
        // back.
        bool startedWithoutWorld = CurrentScreen is GameScreen && GameManager.Instance.CurrentWorld == null;

        StartScreen start = Boot();

        Assert.True(startedWithoutWorld);
        Assert.Equal(new[] { "GameStarted" }, Events);
        Assert.Equal("Bedtime! Dig him\ndown to his bed", start.IntroCaption);
        // That play was on no stage: the stage that came is not yet in play.
        Assert.False(GameManager.Instance.AttemptStarted);
        Assert.False(GameManager.Instance.IsPlaying);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Return)]
    public void Space_and_enter_start_the_stage(KeyCode key)
    {
        Boot();

        Input.Tap(key);
        WaitForScreen<GameScreen>();

        Assert.Equal(new[] { "GameStarted" }, Events);
    }

    /// <summary>
    /// Looks only at the quit request; the host itself keeps running until the test disposes it.
    /// </summary>
    [Fact]
    public void Escape_on_the_start_screen_quits()
    {
        Boot();

        Input.Tap(KeyCode.Escape);
        Host.RunFrame();

        Assert.True(Host.Runtime.QuitRequested);
    }

    /// <summary>
    /// The button is pressed again one frame into the reload, and ResetGame is called on top.
    /// Progress must advance once, to stage 1 and not 2, with a single World left.
    /// </summary>
    [Fact]
    public void A_second_press_while_the_next_stage_loads_neither_reloads_twice_nor_skips_a_stage()
    {
        Boot();
        Tap();
        GameManager.Instance.StageComplete();
        LevelCompleteScreen complete = WaitForScreen<LevelCompleteScreen>();
        Host.RunFrame();

        World first = GameManager.Instance.CurrentWorld!;

        complete.OnButtonPressed();
        Host.RunFrame();
        complete.OnButtonPressed();
        complete.ResetGame();
        WaitForNextStage(first);
        // Gives a second reload, had one been queued, frames in which to show itself before the
        // checks.
        Host.RunFrames(3);

        Assert.Equal(new[] { "Stage-Start", ShippedStages.SceneAt(0, 1), "Stage-Final" }, StageScenes());
        Assert.Single(GameObject.FindObjectsOfType<World>());
    }

    /// <summary>
    /// Needs no Boot: the screen sits on a bare object and the reward follows from the progress
    /// alone, as 100 * (level + 1). Level 4 gives 500.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 200)]
    [InlineData(4, 500)]
    public void The_level_complete_reward_is_100_times_the_advanced_level_number(int level, long reward)
    {
        Progress.OverrideLevel(level);
        var screen = new GameObject("Complete").AddComponent<LevelCompleteScreen>();

        Assert.Equal(reward, screen.GetRewardAmount());
    }
}
