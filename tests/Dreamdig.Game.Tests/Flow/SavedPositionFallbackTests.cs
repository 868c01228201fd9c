using Dreamdig.Engine;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>A stored position outside the authored stages (an edited save, or a shorter list after an update) still boots into a playable stage.</summary>
public sealed class SavedPositionFallbackTests : GameFlowTestBase
{
    private static ProgressManagerAccess Progress => Umbrella.GameCore.ProgressManager;

    /// <summary>Stage indexes past the end are read against the level's own stage count, so the rows hold whatever the list holds.</summary>
    [Theory]
    [InlineData(0, 5, 0, int.MaxValue)]
    [InlineData(2, 9, 2, int.MaxValue)]
    [InlineData(0, -3, 0, 0)]
    [InlineData(-2, 0, 0, 0)]
    public void A_saved_position_outside_the_levels_boots_into_the_nearest_stage_with_one_log_line(int level, int stage, int playedLevel, int lastOrStage)
    {
        Boot();
        int playedStage = lastOrStage == int.MaxValue ? LevelOrderManager.Instance.GetStageCount(playedLevel) - 1 : lastOrStage;
        string scene = LevelOrderManager.Instance.GetScenes(playedLevel, playedStage)[1];
        Progress.OverrideLevel(level);
        Progress.OverrideStage(stage);
        Reboot();
        DebugLog.ClearRecent();

        StartScreen start = Boot();

        Assert.Equal(scene, GameManager.Instance.CurrentWorld!.Name);
        Assert.Equal((playedLevel, playedStage), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        Assert.Single(DebugLog.Recent, line => line.Contains("not among the authored stages", StringComparison.Ordinal));
        Assert.Equal((playedLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), start.LevelNumberText);
        Tap();
        WaitForScreen<GameScreen>();
        Assert.Empty(Host.Runtime.HookErrors);
    }

    [Fact]
    public void A_level_past_the_last_keeps_looping_over_the_tail_of_the_list_without_a_warning()
    {
        Boot();
        Progress.OverrideLevel(7);
        Progress.OverrideStage(0);
        Reboot();
        DebugLog.ClearRecent();

        Boot();

        Assert.Equal((7, 0), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        Assert.DoesNotContain(DebugLog.Recent, line => line.Contains("not among the authored stages", StringComparison.Ordinal));
    }
}
