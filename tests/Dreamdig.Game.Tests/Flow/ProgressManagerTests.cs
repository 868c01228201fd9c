/*
 * Checks how the stored level and stage move when stages are started, completed, failed or
 * overridden, and what is reported on the way. The tests go through ProgressManagerAccess on a
 * ServiceLayerFixture, which supplies the store and the analytics. Where order matters, the
 * analytics lines and the event handlers write to one shared journal list. Restart gives a second
 * fixture that reads the values stored by the first.
 */
using Dreamdig.Game.Tests.Services;
using HXCore;
using HXGameplay;

namespace Dreamdig.Game.Tests.Flow;

public class ProgressManagerTests
{
    /// <summary>
    /// Builds the journal line expected for one progress report, so a change to the event's name or
    /// parameters needs an edit only here.
    /// </summary>
    private static string Progress(int level, int stage, string context) =>
        $"provider:game_level_progress(game_level_value={level},game_stage_value={stage},game_stage_context={context})";

    [Fact]
    public void AFreshInstallStartsAtLevelZeroStageZero()
    {
        var journal = new List<string>();
        using var services = new ServiceLayerFixture(journal: journal);
        BasicDelegate started = () => journal.Add("GameStageStarted");
        // The event is static and outlives the test, so the handler is removed in the finally
        // block; otherwise later tests would still call it.
        GameCoreEvents.GameStageStarted += started;
        try
        {
            // A stage of -1 means the stored one, here 0. The explicit 4 on the next call is
            // reported as given but does not move the position, which stays (0, 0).
            services.Progress.StartStage(-1);
            services.Progress.StartStage(4);
        }
        finally
        {
            GameCoreEvents.GameStageStarted -= started;
        }

        Assert.Equal((0, 0), (services.Progress.GetCurrentLevel(), services.Progress.GetCurrentStage()));
        Assert.Equal([Progress(0, 0, "start"), "GameStageStarted", Progress(0, 4, "start"), "GameStageStarted"], journal);
    }

    [Fact]
    public void CompletingAThreeStageLevelWrapsToTheNextLevelAfterItsLastStage()
    {
        var journal = new List<string>();
        using var services = new ServiceLayerFixture(journal: journal);
        ProgressManagerAccess progress = services.Progress;
        BasicDelegate levelCompleted = () => journal.Add("LevelCompleted");
        GameCoreEvents.LevelCompleted += levelCompleted;
        var results = new List<(bool, int, int)>();
        try
        {
            for (int i = 0; i < 3; i++)
            {
                // With a level size of 3, stage 0 goes to 1 and 1 to 2. Completing stage 2 reaches
                // the size, so the level rises to 1, the stage returns to 0 and the call gives
                // true.
                bool result = progress.CompleteStage(3, -1, -1);
                results.Add((result, progress.GetCurrentLevel(), progress.GetCurrentStage()));
            }
        }
        finally
        {
            GameCoreEvents.LevelCompleted -= levelCompleted;
        }

        Assert.Equal([(false, 0, 1), (false, 0, 2), (true, 1, 0)], results);
        // LevelCompleted fires before the last stage's report, and that report still carries the
        // finished position (0, 2), not the new (1, 0).
        Assert.Equal(
            [Progress(0, 0, "complete"), Progress(0, 1, "complete"), "LevelCompleted", Progress(0, 2, "complete")],
            journal);
        Assert.Equal(1, services.Store.GetInt(ProgressManager.LEVEL_INDEX_KEY, -1));
        Assert.Equal(0, services.Store.GetInt(ProgressManager.STAGE_INDEX_KEY, -1));
    }

    /// <summary>
    /// A size of 0 or less never counts as reached, so five completions give stage 5 of level 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void ALevelSizeBelowOneOnlyEverAdvancesTheStage(int levelSize)
    {
        using var services = new ServiceLayerFixture();
        for (int i = 0; i < 5; i++)
        {
            Assert.False(services.Progress.CompleteStage(levelSize, -1, -1));
        }
        Assert.Equal((0, 5), (services.Progress.GetCurrentLevel(), services.Progress.GetCurrentStage()));
    }

    [Fact]
    public void FailingLogsTheFailureAndLeavesTheStoredPositionUntouched()
    {
        var journal = new List<string>();
        using var services = new ServiceLayerFixture(journal: journal);
        services.Progress.OverrideStage(2);
        // Counted before Save clears the marks. A count above zero shows that a write does mark a
        // bucket, which gives the later check for no marked buckets its meaning.
        int writesBefore = services.Store.Buckets.Count(b => b.NeedsSaveToDisk);
        services.Store.Save();

        services.Progress.FailStage(-1, -1);
        // The second argument replaces the stage in the report, while the first, 10, does not
        // appear in it.
        services.Progress.FailStage(10, 1);

        Assert.Equal([Progress(0, 2, "fail"), Progress(0, 1, "fail")], journal);
        Assert.DoesNotContain(services.Store.Buckets, b => b.NeedsSaveToDisk);
        Assert.True(writesBefore > 0);
    }

    [Fact]
    public void OverridesJumpThePositionPersistItAndReportNothing()
    {
        using var services = new ServiceLayerFixture();
        services.Progress.OverrideLevel(5);
        services.Progress.OverrideStage(1);

        // Overriding the stage afterwards must leave the level at 5.
        Assert.Equal(5, services.Progress.GetCurrentLevel());
        Assert.Equal(5, services.Store.GetInt(ProgressManager.LEVEL_INDEX_KEY, -1));
        Assert.Equal(1, services.Store.GetInt(ProgressManager.STAGE_INDEX_KEY, -1));
        Assert.Empty(services.Analytics.Events);
    }

    [Fact]
    public void ThePositionSurvivesARestart()
    {
        using var services = new ServiceLayerFixture();
        services.Progress.CompleteStage(2, -1, -1);
        services.Progress.CompleteStage(2, -1, -1);
        // With two stages per level, the three completions go (0, 1), (1, 0), (1, 1).
        services.Progress.CompleteStage(2, -1, -1);

        ServiceLayerFixture restarted = services.Restart();
        Assert.Equal((1, 1), (restarted.Progress.GetCurrentLevel(), restarted.Progress.GetCurrentStage()));
    }

    [Fact]
    public void StoredValuesAreTrustedEvenOutsideAnyLevel()
    {
        using var first = new ServiceLayerFixture();
        // Written straight to the store, past the progress manager. The restarted one returns both
        // values as they are, without limiting them to existing levels.
        first.Store.SetInt(ProgressManager.LEVEL_INDEX_KEY, 9999);
        first.Store.SetInt(ProgressManager.STAGE_INDEX_KEY, -4);
        ServiceLayerFixture restarted = first.Restart();
        Assert.Equal((9999, -4), (restarted.Progress.GetCurrentLevel(), restarted.Progress.GetCurrentStage()));
    }

    [Fact]
    public void WithoutAKeeperTheAccessGivesZeroAndFalse()
    {
        // With null behind it, the access ignores commands and answers queries with defaults, so
        // callers need no check of their own.
        var access = new ProgressManagerAccess(null);
        access.StartStage(-1);
        access.FailStage(-1, -1);
        access.OverrideLevel(3);
        Assert.False(access.CompleteStage(1, -1, -1));
        Assert.Equal((0, 0), (access.GetCurrentLevel(), access.GetCurrentStage()));
    }

    /// <summary>
    /// The value 7 is not a named state and falls back to "fail".
    /// </summary>
    [Theory]
    [InlineData(GameLevelProgressSchema.ProgressState.START, "start")]
    [InlineData(GameLevelProgressSchema.ProgressState.COMPLETE, "complete")]
    [InlineData(GameLevelProgressSchema.ProgressState.FAIL, "fail")]
    [InlineData((GameLevelProgressSchema.ProgressState)7, "fail")]
    public void TheProgressEventNamesItsStateInLowerCase(GameLevelProgressSchema.ProgressState state, string context)
    {
        var schema = new GameLevelProgressSchema(2, 1, state);
        Assert.Equal("game_level_progress", schema.EventName);
        // Compares the keys as a sequence, so their order matters as well as their names.
        Assert.Equal(["game_level_value", "game_stage_value", "game_stage_context"], schema.Parameters.Keys);
        Assert.Equal(context, schema.Parameters["game_stage_context"]);
    }
}
