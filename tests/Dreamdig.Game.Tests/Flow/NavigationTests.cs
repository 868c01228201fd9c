/*
 * Plays the shipped game frame by frame through simulated keys, taps and clicks, and checks the
 * screen, stage and stored progress that result. OpenLevelSelect, ButtonOf and WinTheStageInPlay
 * are the shared steps. Before an action that replaces the stage, a test keeps the current World
 * and passes it to WaitForNextStage, so the reference has to be taken before the action and not
 * after it.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Stages;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>Finding one's way: the level select, the pause menu, and the keys that press the screens' buttons.</summary>
public sealed class NavigationTests : GameFlowTestBase
{
    private static ProgressManagerAccess Progress => Umbrella.GameCore.ProgressManager;

    private LevelSelectScreen OpenLevelSelect()
    {
        Input.Tap(KeyCode.L);
        LevelSelectScreen select = WaitForScreen<LevelSelectScreen>();
        Host.RunFrame();
        return select;
    }

    /// <summary>
    /// StageButtons holds just the buttons now shown, so the list must already be on the right
    /// page. Single throws if the stage is missing or listed twice.
    /// </summary>
    private static LevelSelectStageButton ButtonOf(LevelSelectScreen select, int level, int stage) =>
        select.StageButtons.Single(b => b.Level == level && b.Stage == stage);

    /// <summary>
    /// Wins through the stage's goal instead of calling the game manager, so the normal path to the
    /// level-complete screen runs. The stage must be in play and have exactly one goal.
    /// </summary>
    private void WinTheStageInPlay()
    {
        Goal bed = Assert.Single(EngineRuntime.Current.Services.Get<GoalManager>().Goals);
        if (GameObject.FindObjectsOfType<Ball>().FirstOrDefault() is Ball ball)
        {
            // In a stage with a ball, the ball is put just above the goal and left to drop in.
            ball.GetComponent<Rigidbody>()!.Position = bed.Transform.Position + new Vector3(0f, 1.2f, 0.5f);
        }
        else
        {
            // Without a ball, a new character is spawned above the goal instead.
            GameController.Instance.SpawnCharacter(bed.Transform.Position + new Vector3(0.3f, 1.4f, 0.5f), false, Item.ItemID.CHARACTER_0, KeyCode.None);
        }
        // Allows up to 300 frames for the win to register and the screen to appear.
        WaitForScreen<LevelCompleteScreen>(5 * 60);
        Host.RunFrame();
    }

    [Fact]
    public void The_level_select_lists_every_authored_stage_by_level_and_opens_only_those_reached()
    {
        Boot();
        LevelSelectScreen select = OpenLevelSelect();
        LevelOrderManager order = LevelOrderManager.Instance;
        var listed = new List<(int, int)>();
        // One page shows only part of the stages, so they are gathered page by page. The
        // comparison below also checks their order, and that none is repeated.
        for (int page = 0; page < select.PageCount; page++)
        {
            listed.AddRange(select.StageButtons.Select(b => (b.Level, b.Stage)));
            select.NextPage();
        }
        var authored = Enumerable.Range(0, order.GetlevelCount()).SelectMany(l => Enumerable.Range(0, order.GetStageCount(l)).Select(s => (l, s)));
        Assert.Equal(authored, listed);

        select.PreviousPage();
        // ButtonOf needs the first page showing again to find levels 0 and 1.
        while (select.Page > 0)
        {
            select.PreviousPage();
        }
        Assert.True(ButtonOf(select, 0, 0).Unlocked);
        Assert.False(ButtonOf(select, 0, 1).Unlocked);
        Assert.False(ButtonOf(select, 1, 0).Unlocked);
        // Choosing a locked stage must do nothing: a few frames later the same screen is still up.
        ButtonOf(select, 1, 0).Choose();
        Host.RunFrames(3);
        Assert.Same(select, CurrentScreen);

        // Escape goes back to the start screen of the stage it came from.
        Input.Tap(KeyCode.Escape);
        WaitForScreen<StartScreen>();
        Assert.Equal("L01-S1", GameManager.Instance.CurrentWorld!.Name);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void A_won_stage_is_marked_done_the_next_one_opens_and_an_open_stage_can_be_played_from_the_list(KeyCode continueKey)
    {
        Boot();
        Tap();
        WaitForScreen<GameScreen>();
        WinTheStageInPlay();
        World won = GameManager.Instance.CurrentWorld!;
        Input.Tap(continueKey);
        WaitForNextStage(won);
        // Winning stage 0 moves the position to stage 1 of the same level, which unlocks that
        // stage but not level 1.
        Assert.Equal((0, 1), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));

        LevelSelectScreen select = OpenLevelSelect();
        Assert.True(ButtonOf(select, 0, 0).Done);
        Assert.False(ButtonOf(select, 0, 1).Done);
        Assert.True(ButtonOf(select, 0, 1).Unlocked);
        Assert.False(ButtonOf(select, 1, 0).Unlocked);

        World current = GameManager.Instance.CurrentWorld!;
        ClickOn(ButtonOf(select, 0, 0).GameObject);
        WaitForNextStage(current);
        Assert.Equal("L01-S1", GameManager.Instance.CurrentWorld!.Name);
        // The stored position is the stage being played, not the furthest one reached, so
        // replaying an earlier stage moves it back.
        Assert.Equal((0, 0), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
    }

    [Fact]
    public void Escape_pauses_the_stage_in_play_and_the_pause_menu_resumes_restarts_or_opens_the_levels()
    {
        Boot();
        Tap();
        WaitForScreen<GameScreen>();
        Pawn pawn = Assert.Single(EngineRuntime.Current.Services.Get<CharacterManager>().Characters);
        Host.RunFrames(30);

        Input.Tap(KeyCode.Escape);
        Host.RunFrames(2);
        PopUpPause pause = Assert.Single(GameObject.FindObjectsOfType<PopUpPause>());
        // Clock and pose are read once the pause is in force. Both must be exactly equal 60 frames
        // later, so even a small drift fails.
        float clock = Time.TimeSinceStart;
        Vector3 hips = pawn.HipsPosition();
        Host.RunFrames(60);
        Assert.Equal(clock, Time.TimeSinceStart);
        Assert.Equal(hips, pawn.HipsPosition());

        // Settings open over the pause menu; Escape closes them first, then the pause menu.
        pause.OpenSettings();
        Host.RunFrames(2);
        Assert.Single(GameObject.FindObjectsOfType<PopUpSettings>());
        Input.Tap(KeyCode.Escape);
        // The settings close although game time stands still, so their closing cannot depend on
        // scaled time.
        Host.RunFrames(60);
        Assert.Empty(GameObject.FindObjectsOfType<PopUpSettings>());
        Assert.Single(GameObject.FindObjectsOfType<PopUpPause>());
        Assert.Equal(0f, Time.TimeScale);

        Input.Tap(KeyCode.Escape);
        Host.RunFrames(3);
        Assert.Empty(GameObject.FindObjectsOfType<PopUpPause>());
        Assert.Equal(1f, Time.TimeScale);
        // One more frame at normal speed is needed before the clock can have moved past the paused
        // value.
        Host.RunFrame();
        Assert.True(Time.TimeSinceStart > clock);

        // The pause button, then LEVELS: the level select; its BACK replays the stage that was in play.
        ClickOn(Find(CurrentScreen!, "PauseButton"));
        Host.RunFrames(2);
        pause = Assert.Single(GameObject.FindObjectsOfType<PopUpPause>());
        pause.OpenLevelSelect();
        LevelSelectScreen select = WaitForScreen<LevelSelectScreen>();
        Host.RunFrames(3);
        // Leaving through the level select has to end the pause as well, or the next stage would
        // start frozen.
        Assert.Equal(1f, Time.TimeScale);
        World inPlay = GameManager.Instance.CurrentWorld!;
        select.Back();
        WaitForNextStage(inPlay);

        // R in the pause menu restarts, once.
        Tap();
        WaitForScreen<GameScreen>();
        Input.Tap(KeyCode.Escape);
        Host.RunFrames(2);
        // Emptied here so that the single entry expected below proves one restart, with no event
        // left over from earlier steps.
        Events.Clear();
        World paused = GameManager.Instance.CurrentWorld!;
        Input.Tap(KeyCode.R);
        WaitForNextStage(paused);
        Assert.Equal(new[] { "RestartedGame" }, Events);
        Assert.Empty(GameObject.FindObjectsOfType<PopUpPause>());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Stars_taken_on_the_way_show_on_the_level_complete_screen_and_the_best_count_stays_on_the_level_select()
    {
        (int level, int stage) = ShippedStages.PositionOf("L02-S1");
        PlayStage(level, stage);
        Star star = Assert.Single(GameObject.FindObjectsOfType<Star>());
        Ball ball = Assert.Single(GameObject.FindObjectsOfType<Ball>());
        // The ball is moved onto the star by hand, which makes taking it independent of how the
        // stage is played.
        ball.GetComponent<Rigidbody>()!.Position = star.Transform.Position + new Vector3(0f, 0f, 0.5f);
        Host.RunFrames(10);
        Assert.True(star == null, "the ball took the star");
        Assert.Equal(1, GameManager.Instance.StarsTaken);

        WinTheStageInPlay();
        LevelCompleteScreen complete = (LevelCompleteScreen)CurrentScreen!;
        // A filled star stands for the one taken in this run; the second win below, without it,
        // shows a hollow one.
        Assert.Equal("\u2605", complete.StarsText);
        World won = GameManager.Instance.CurrentWorld!;
        complete.OnButtonPressed();
        WaitForNextStage(won);

        // Won again without the star: the best stays one.
        PlayStage(level, stage);
        WinTheStageInPlay();
        Assert.Equal("\u2606", ((LevelCompleteScreen)CurrentScreen!).StarsText);
        LevelSelectScreen select = OpenLevelSelectFromLevelComplete();
        LevelSelectStageButton button = ButtonOf(select, level, stage);
        Assert.True(button.Done);
        // The level select shows the best result out of three, so the later win with no star does
        // not lower it.
        Assert.Equal("\u2605\u2606\u2606", button.StarsShown);
        // Stage (0, 0), where this test takes no star, shows an empty text and not three hollow
        // stars.
        Assert.Equal("", ButtonOf(select, 0, 0).StarsShown);
    }

    /// <summary>
    /// Continues to the next stage first and opens the level select from there, as the other tests
    /// do.
    /// </summary>
    private LevelSelectScreen OpenLevelSelectFromLevelComplete()
    {
        World won = GameManager.Instance.CurrentWorld!;
        ((LevelCompleteScreen)CurrentScreen!).OnButtonPressed();
        WaitForNextStage(won);
        return OpenLevelSelect();
    }
}
