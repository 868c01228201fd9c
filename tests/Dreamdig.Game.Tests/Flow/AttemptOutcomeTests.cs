/*
 * Plays shipped stages with scripted strokes, clicks and keys, then checks which screen follows
 * and what was recorded. PlayStage brings a stage up, host frames run the simulation, and
 * LevelFailDetector holds the reason for a loss. The losing tests also read fail records back from
 * the analytics file and may go on to a retry. The winning tests start from one helper that
 * returns while the celebration is still running, and then try to disturb it.
 */
using System.Text.Json;
using Dreamdig.Engine;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Characters;
using HXCore;
using HXGameplay;
using HXUserInterface;

using Dreamdig.Game.Tests.Stages;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>
/// How an attempt ends: one that can no longer be won ends on the game-over screen, whose TRY AGAIN
/// replays the stage; one that reached its goal is kept whatever the player presses.
/// </summary>
public sealed class AttemptOutcomeTests : GameFlowTestBase
{
    /// <summary>
    /// Searches again on each use, so after a retry it reads the detector present at that moment
    /// and not one kept from the lost stage.
    /// </summary>
    private static LevelFailDetector Detector => GameObject.FindObjectOfType<LevelFailDetector>()!;

    /// <summary>
    /// Each line of the analytics file is one JSON record. The fail records are reduced to level
    /// and stage, such as "0/0". Reading throws if the file does not exist, so an empty result also
    /// means that something was logged.
    /// </summary>
    private string[] FailEvents() => File.ReadAllLines(Path.Combine(DataDir, LocalAnalyticsProvider.FILE_NAME))
        .Select(line => JsonDocument.Parse(line).RootElement)
        .Where(e => e.GetProperty("event").GetString() == "game_level_progress")
        .Select(e => e.GetProperty("parameters"))
        .Where(p => p.GetProperty("game_stage_context").GetString() == "fail")
        .Select(p => $"{p.GetProperty("game_level_value")}/{p.GetProperty("game_stage_value")}")
        .ToArray();

    [Fact]
    public void A_character_dug_into_the_spike_pit_dies_shows_its_death_and_the_game_over_screen_follows_and_try_again_replays_the_stage()
    {
        (int level, int stage) = ShippedStages.PositionOf("L01-S2");
        World lost = PlayStage(level, stage);
        Host.RunFrames(60);
        Pawn pawn = Assert.Single(EngineRuntime.Current.Services.Get<CharacterManager>().Characters);
        // The points are x and y pairs, so this is a straight cut down from y 13.8 to y 3.6.
        PointerStrokes.Stroke(Host, Input, new[] { 7f, 13.8f, 7f, 3.6f });
        Assert.True(Host.RunUntil(() => pawn.CurrentState == Pawn.State.DEAD, 8 * 60), "the character never died");
        int diedAt = Host.FrameCount;

        // The death is shown first: still the game screen a second later, the character limp and bleeding.
        Host.RunFrames(70);
        Assert.IsType<GameScreen>(CurrentScreen);
        // The reason is already set while the game screen is still up: the loss is decided first
        // and shown later.
        Assert.Equal(LevelFailDetector.FailReason.ALL_CHARACTERS_DEAD, Detector.Reason);
        Assert.True(pawn.RootNode.GetComponentInChildren<HipCollisionDetector>()!.AlreadyBleeding, "no blood");
        Assert.Equal(0f, pawn.Puppet!.PinWeight);
        // 70 frames have passed since the death, so the screen must come within three seconds of
        // the death, counted in all.
        GameOverScreen over = WaitForScreen<GameOverScreen>(3 * 60 - 70);
        Assert.InRange(Host.FrameCount - diedAt, 60, 3 * 60);
        Assert.Equal(new[] { $"{level}/{stage}" }, FailEvents());

        ClickOn(Find(over, "RetryButton"));
        // The lost world is handed over so that the wait can tell the replayed stage from the one
        // just left.
        StartScreen again = WaitForNextStage(lost);

        Assert.Equal("L01-S2", GameManager.Instance.CurrentWorld!.Name);
        // Losing must not move the stored progress.
        Assert.Equal((level, stage), (Umbrella.GameCore.ProgressManager.GetCurrentLevel(), Umbrella.GameCore.ProgressManager.GetCurrentStage()));
        Assert.Same(again, CurrentScreen);
        // Single also proves that the dead character has left the manager.
        Pawn fresh = Assert.Single(EngineRuntime.Current.Services.Get<CharacterManager>().Characters);
        Assert.NotEqual(Pawn.State.DEAD, fresh.CurrentState);
        Assert.Equal(LevelFailDetector.FailReason.NONE, Detector.Reason);
    }

    [Fact]
    public void A_character_dug_out_through_the_bottom_of_the_slab_loses_the_stage()
    {
        PlayStage(0, 0);
        Host.RunFrames(30);
        Pawn pawn = Assert.Single(EngineRuntime.Current.Services.Get<CharacterManager>().Characters);

        // The cut ends at y -1.5, below the slab's bottom at 0, so it opens a way out for the
        // character.
        PointerStrokes.Stroke(Host, Input, new[] { 3f, 13.8f, 3f, -1.5f });

        Assert.True(Host.RunUntil(() => CurrentScreen is GameOverScreen, 8 * 60),
            $"no game over; hips at {pawn.HipsPosition()}, reason {Detector.Reason}");
        Assert.True(pawn.HipsPosition().Y < 0f, $"hips at {pawn.HipsPosition()}");
        Assert.Equal(new[] { "0/0" }, FailEvents());
    }

    [Theory]
    [InlineData(KeyCode.R)]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void A_stage_where_nothing_needed_moves_for_eight_seconds_after_the_last_stroke_is_lost_and_a_key_tries_again(KeyCode key)
    {
        World lost = PlayStage(0, 0);
        // A player thinking before the first cut never loses.
        Host.RunFrames(10 * 60);
        Assert.IsType<GameScreen>(CurrentScreen);

        PointerStrokes.Stroke(Host, Input, new[] { 8.5f, 9f, 8.5f, 7f });
        // Stops half a second short of the timeout, where the stage must still be running. With
        // eight seconds that is 480 - 30 = 450 frames, and the next 60 must bring the loss.
        Host.RunFrames((int)(LevelFailDetector.STILL_TIMEOUT * 60) - 30);
        Assert.IsType<GameScreen>(CurrentScreen);
        WaitForScreen<GameOverScreen>(60);
        Assert.Equal(LevelFailDetector.FailReason.NOTHING_MOVED, Detector.Reason);

        Input.Tap(key);
        WaitForNextStage(lost);
        Assert.Equal("L01-S1", GameManager.Instance.CurrentWorld!.Name);
    }

    /// <summary>
    /// Wins without digging by spawning a second character 1.4 above the bed, and returns the
    /// stage's own character. That one must be fetched before the spawn, since Single fails on two.
    /// </summary>
    private Pawn WinWithASleeperDroppedInTheBed()
    {
        PlayStage(0, 0);
        Pawn pawn = Assert.Single(EngineRuntime.Current.Services.Get<CharacterManager>().Characters);
        Goal bed = Assert.Single(EngineRuntime.Current.Services.Get<GoalManager>().Goals);
        GameController.Instance.SpawnCharacter(bed.Transform.Position + new System.Numerics.Vector3(0.3f, 1.4f, 0.5f), false, Item.ItemID.CHARACTER_1, KeyCode.None);
        // Stops at the first frame that reports the win, which leaves callers inside the
        // celebration.
        Assert.True(Host.RunUntil(() => GameManager.Instance.StageWon, 300), "the goal was not reached");
        return pawn;
    }

    private static double SandArea()
    {
        Dreamdig.Game.Terrain.TerrainGrid grid = GameManager.Instance.CurrentWorld!.DestructibleTerrain!.Grid;
        // Clipper areas are signed, so holes wound the other way are subtracted and any digging
        // lowers the sum.
        return Enumerable.Range(0, grid.BlockCount).Sum(i => Clipper2Lib.Clipper.Area(grid.Block(i).Polygons));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reset_during_the_celebration_keeps_the_win_its_coins_and_progress_and_the_sand_is_no_longer_dug(bool byKey)
    {
        WinWithASleeperDroppedInTheBed();
        Events.Clear();
        // Read after the win but before the reward is paid, so the difference at the end is the
        // reward alone.
        long before = BaseBank.Instance.Money(null);
        double sand = SandArea();
        PointerStrokes.Stroke(Host, Input, new[] { 8.5f, 9f, 8.5f, 7f });
        // Compared exactly: the stroke must not change a single polygon.
        Assert.Equal(sand, SandArea());
        Assert.False(GameManager.Instance.IsPlaying);

        if (byKey)
        {
            Input.Tap(KeyCode.R);
            Host.RunFrame();
        }
        else
        {
            ClickOn(Find(CurrentScreen!, "ResetButton"));
        }
        // The reset cuts the celebration short, so the screen is due within five frames.
        LevelCompleteScreen complete = WaitForScreen<LevelCompleteScreen>(5);
        // Three more seconds give a second payout, a second event or a late restart time to show
        // up.
        Host.RunFrames(3 * 60);

        Assert.Equal(before + complete.RewardAmount, BaseBank.Instance.Money(null));
        Assert.Equal((0, 1), (Umbrella.GameCore.ProgressManager.GetCurrentLevel(), Umbrella.GameCore.ProgressManager.GetCurrentStage()));
        Assert.Equal(new[] { "StageComplete" }, Events);
        Assert.Same(complete, CurrentScreen);
    }

    [Fact]
    public void A_won_stage_is_never_lost_while_it_celebrates()
    {
        Pawn pawn = WinWithASleeperDroppedInTheBed();
        // This would lose the stage if it were still being played.
        pawn.Die();

        WaitForScreen<LevelCompleteScreen>(3 * 60);
        Host.RunFrames(3 * 60);
        Assert.IsType<LevelCompleteScreen>(CurrentScreen);
        Assert.Empty(FailEvents());
    }
}
