/*
 * Opens the offline-earnings pop-up in the booted game and checks its amount, its buttons and the
 * effects of collecting. The constructor boots the game and then fixes the clock, so time stamps
 * can be compared exactly. Most tests configure the pop-up by hand with seconds and a rate, while
 * the last one lets UpgradeManager open it from a stored time stamp. Collecting must renew that
 * stamp before the bank is paid, then close the pop-up and report the choice to analytics.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Tests.Flow;
using Dreamdig.Game.Tests.Services;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>The shipped offline-earnings pop-up: the amount and its label, the button row, and what collecting does in what order.</summary>
public sealed class OfflineEarningsPopUpTests : GameFlowTestBase
{
    private readonly RecordingAnalyticsProvider m_analytics = new();
    /// <summary>
    /// The clock returns this same instant however many frames run, so no time passes between
    /// collecting and a later check.
    /// </summary>
    private readonly DateTimeOffset m_now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public OfflineEarningsPopUpTests()
    {
        Boot();
        Host.Runtime.Clock = () => m_now;
        // The provider joins the analytics manager of the running game, so the boot has to come
        // first.
        Umbrella.Analytics.m_analyticsManager.AddProvider(m_analytics);
    }

    private static OfflineEarningsPopUp Open(int time, float rate)
    {
        OfflineEarningsPopUp popUp = PopUpBase.ShowPopup<OfflineEarningsPopUp>(OfflineEarningsPopUp.TEMPLATE_PATH);
        // The amount depends on these two values, so the pop-up is configured before a test reads
        // it.
        popUp.Configure(time, rate);
        return popUp;
    }

    [Theory]
    [InlineData(125, 2.5f, 4, "$4")]
    [InlineData(125, 3.5f, 8, "$8")]
    [InlineData(7200, 10f, 1200, "$1,200")]
    [InlineData(61, 10f, 10, "$10")]
    [InlineData(119, 10f, 10, "$10")]
    [InlineData(61, 0.4f, 0, "$0")]
    public void Whole_minutes_away_are_paid_at_the_rounded_rate_and_labelled(int time, float rate, int amount, string label)
    {
        // For 125 seconds at 2.5, two whole minutes times the rate rounded to 2 give 4. At 3.5 the
        // rate becomes 4 and the result 8, so halves round to the even number. A rate of 0.4
        // rounds to 0 and pays nothing.
        OfflineEarningsPopUp popUp = Open(time, rate);

        Assert.Equal(amount, popUp.Amount);
        Assert.Equal(label, popUp.AmountText);
        Assert.True(OfflineEarningsPopUp.IsShowing());
    }

    [Fact]
    public void Only_collect_is_offered_and_it_shows_from_the_next_frame()
    {
        OfflineEarningsPopUp popUp = Open(600, 5f);
        VideoEarningsButtons row = popUp.m_earningsButtons!;
        // Read before any frame runs, to catch the collect button while it is still hidden.
        bool shownAtOnce = row.m_collectButton.m_visual!.ActiveSelf;

        Host.RunFrames(2);

        Assert.False(shownAtOnce);
        Assert.True(row.m_collectButton.m_visual.ActiveInHierarchy);
        Assert.False(row.m_doubleButton.m_visual!.ActiveSelf);
        Assert.False(row.m_tripleButton.m_visual!.ActiveSelf);
    }

    [Fact]
    public void Collecting_stamps_the_time_before_paying_closes_and_reports_the_collect()
    {
        // An old stamp, 1000 seconds back, makes it visible whether the stamp had been renewed
        // when the payment came.
        Halvix.SetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, m_now.ToUnixTimeSeconds() - 1000);
        long before = BaseBank.Instance.Money();
        OfflineEarningsPopUp popUp = Open(125, 2.5f);
        Host.RunFrames(60);
        long stampWhenPaid = 0;
        // Runs inside the bank's announcement, so it captures the stamp at the moment of payment
        // instead of after everything has finished.
        BaseBank.BankTransactionDelegate onPaid = (_, _, _) => stampWhenPaid = Halvix.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, 0);
        BaseBank.MoneyValueChanged += onPaid;

        popUp.m_earningsButtons!.m_collectButton.m_button!.Press();
        Host.RunFrames(60);

        BaseBank.MoneyValueChanged -= onPaid;
        Assert.Equal(m_now.ToUnixTimeSeconds(), stampWhenPaid);
        Assert.Equal(before + 4, BaseBank.Instance.Money());
        // The variable still holds its reference; the comparison is true because the engine treats
        // a destroyed object as equal to null.
        Assert.True(popUp == null, "the pop-up closed");
        Assert.False(OfflineEarningsPopUp.IsShowing());
        AnalyticsSchema e = Assert.Single(m_analytics.Events, e => e.EventName == PlayerInteractionSchema.EVENT_NAME);
        Assert.Equal("player_interaction(system=reward_offline_earnings,action=COLLECT,value=4)", RecordingAnalyticsProvider.Describe(e));
    }

    [Fact]
    public void Right_after_collecting_a_second_check_opens_nothing()
    {
        Halvix.SetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, m_now.ToUnixTimeSeconds() - 4000);
        UpgradeManager.Instance.RegisterOfflineEarnings("test_earnings", new UpgradeData { m_value = new UpgradeValue { initialValue = 3 } });
        // Configure finds 4000 seconds since the stamp and a registered earning, and opens the
        // pop-up that the next line looks up.
        UpgradeManager.Instance.Configure();
        OfflineEarningsPopUp first = EngineObject.FindObjectOfType<OfflineEarningsPopUp>()!;

        first.OnButtonSelection(VideoEarningsButtons.ButtonTypePressed.COLLECT);
        Host.RunFrames(60);

        // Collecting set the stamp to the fixed present, so no time counts as spent away and the
        // check yields 0.
        Assert.Equal(0, UpgradeManager.Instance.CheckOfflineEarnings());
        Assert.Null(EngineObject.FindObjectOfType<OfflineEarningsPopUp>());
    }
}
