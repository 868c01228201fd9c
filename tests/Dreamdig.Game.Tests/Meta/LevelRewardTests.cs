/*
 * Plays the booted game through completed stages and checks what the bank receives and what the
 * coin counters display. A tap opens the game screen, StageComplete brings up the completion
 * screen, and the next frame makes the payment, so tests run at least one frame before they read
 * the new balance. The counter then climbs to its target over several frames. Continuing from the
 * completion screen leads to the next stage and must not pay again.
 */
using Dreamdig.Engine;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using HXUserInterface;

using Dreamdig.Game.Tests.Stages;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>The shipped game paying for completed stages into the main scene's bank, and the coin counters showing it.</summary>
public sealed class LevelRewardTests : GameFlowTestBase
{
    /// <summary>
    /// A null currency selects the default balance, the one the stage rewards go into.
    /// </summary>
    private static long Balance => BaseBank.Instance.Money(null);

    private static CoinWidget Counter(HXUserInterface.Screen screen) => screen.GameObject.GetComponentInChildren<CoinWidget>()!;

    /// <summary>
    /// Needs the game to be waiting for the tap that starts a stage. It returns before the reward
    /// is paid, so callers can still read the old balance.
    /// </summary>
    private LevelCompleteScreen CompleteStage()
    {
        Tap();
        WaitForScreen<GameScreen>();
        GameManager.Instance.StageComplete();
        return WaitForScreen<LevelCompleteScreen>();
    }

    [Fact]
    public void The_main_scene_holds_one_local_bank()
    {
        Boot();

        Assert.IsType<LocalBank>(Assert.Single(GameObject.FindObjectsOfType<BaseBank>()));
    }

    [Fact]
    public void A_completed_stage_pays_once_as_its_screen_shows_and_the_counter_counts_it_up()
    {
        Boot();
        // A start other than zero shows that the counter begins from the old balance instead of
        // counting up from nothing.
        BaseBank.Instance.OverrideMoney(40);
        Assert.Equal(40, Counter(StartPlaying()).ShownValue);
        GameManager.Instance.StageComplete();
        LevelCompleteScreen complete = WaitForScreen<LevelCompleteScreen>();
        CoinWidget counter = Counter(complete);
        // The completion screen is up but no frame has run since, so the reward of 100 is not yet
        // displayed.
        Assert.Equal(40, counter.ShownValue);
        Host.RunFrame();

        Assert.Equal(140, Balance);
        Assert.Equal(140, counter.TargetValue);
        // One frame in, the target is already 140 while the shown value is still on its way, hence
        // the upper limit of 139.
        Assert.InRange(counter.ShownValue, 40, 139);
        Assert.True(Host.RunUntil(() => counter.ShownValue == 140, 60), "the counter did not reach the new balance");
        Assert.Equal("140", counter.GetFormattedMoneyText());

        World stage = GameManager.Instance.CurrentWorld!;
        ClickOn(Find(complete, "ContinueButton"));
        // The click has already asked to continue; these two further calls must neither pay again
        // nor disturb the move to the next stage.
        complete.OnButtonPressed();
        complete.ResetGame();
        WaitForNextStage(stage);

        Assert.Equal(140, Balance);
        Assert.Equal("140", Counter(StartPlaying()).GetFormattedMoneyText());
        // The bank's balance is held in the store as decimal text, without separators.
        Assert.Equal("140", Umbrella.Core.GetString(BucketGameplaySubmodule.SIMPLE_BANK_MONEY));
    }

    [Fact]
    public void Each_completed_stage_pays_100_times_the_level_it_leads_to_plus_one()
    {
        Boot();
        var paid = new List<long>();
        for (int i = 0; i < 3; i++)
        {
            // Measuring the difference around each stage keeps the payments apart although the
            // balance accumulates.
            long before = Balance;
            LevelCompleteScreen complete = CompleteStage();
            Host.RunFrame();
            paid.Add(Balance - before);
            World stage = GameManager.Instance.CurrentWorld!;
            complete.OnButtonPressed();
            WaitForNextStage(stage);
        }

        // Each pays 100 x (the level the player is in after it + 1): a level's last stage pays for the next level.
        var expected = new List<long>();
        (int level, int stage) at = (0, 0);
        for (int i = 0; i < 3; i++)
        {
            // Steps to the next stage, or to stage 0 of the next level after the last one. If
            // level 0 had two stages, (0,0) would lead to (0,1) and pay 100, and (0,1) would lead
            // to (1,0) and pay 200.
            at = at.stage + 1 < ShippedStages.List.StageCount(at.level) ? (at.level, at.stage + 1) : (at.level + 1, 0);
            expected.Add(100L * (at.level + 1));
        }
        Assert.Equal(expected, paid);
        Assert.Equal(expected.Sum(), Balance);
    }

    /// <summary>Rewards of four digits and more, where a thousands separator would show.</summary>
    [Theory]
    [InlineData(9)]
    [InlineData(124)]
    public void The_reward_writes_its_coins_as_the_counter_counts_them(int level)
    {
        Boot();
        // Level 9 gives at least 100 x 10 = 1000 and level 124 at least 100 x 125 = 12500, so both
        // amounts have enough digits for a separator.
        Umbrella.GameCore.ProgressManager.OverrideLevel(level);

        LevelCompleteScreen complete = CompleteStage();
        Host.RunFrame();
        CoinWidget counter = Counter(complete);
        // The larger rewards get up to 600 frames, as the texts can be compared only once the
        // counter has reached the reward.
        Assert.True(Host.RunUntil(() => counter.ShownValue == complete.RewardAmount, 600), $"the counter stopped at {counter.ShownValue}");

        Assert.True(complete.RewardAmount >= 1000, $"a reward of {complete.RewardAmount}");
        string expected = "+" + complete.RewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, complete.RewardText);
        Assert.Equal(expected, "+" + counter.GetFormattedMoneyText());
    }

    [Fact]
    public void The_reward_row_shows_only_continue_and_a_click_on_it_moves_on_without_paying_again()
    {
        Boot();
        // With an empty bank the balance after the payment equals the reward, so the two can be
        // compared directly.
        BaseBank.Instance.OverrideMoney(0);
        LevelCompleteScreen complete = CompleteStage();
        Host.RunFrames(2);
        VideoEarningsButtons row = complete.GameObject.GetComponentInChildren<VideoEarningsButtons>()!;
        long reward = complete.RewardAmount;

        Assert.Equal(reward, Balance);
        Assert.Equal(reward, row.Amount);
        Assert.True(Find(complete, "ContinueButton").ActiveInHierarchy);
        Assert.False(Find(complete, "DoubleButton").ActiveSelf);
        Assert.False(Find(complete, "TripleButton").ActiveSelf);

        World stage = GameManager.Instance.CurrentWorld!;
        ClickOn(Find(complete, "ContinueButton"));
        // The second click arrives before the next stage has been awaited and must have no further
        // effect on the balance.
        ClickOn(Find(complete, "ContinueButton"));
        WaitForNextStage(stage);

        Assert.Equal(VideoEarningsButtons.ButtonTypePressed.COLLECT, row.RewardPressed);
        Assert.Equal(reward, Balance);
    }

    private GameScreen StartPlaying()
    {
        Tap();
        return WaitForScreen<GameScreen>();
    }
}
