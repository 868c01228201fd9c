/*
 * Exercises the UpgradeManager of a booted game, checking its answers against the values it keeps
 * in Halvix. The constructor boots the game, ties its clock to m_now and adds a recording
 * analytics provider, so tests can move time and inspect events. A test registers an asset built
 * by Linear under a name that is also the sub-key for its stored level and decay. The offline
 * tests depend on order: the stamp and the registration must be in place before Configure or a
 * resume looks at the time away.
 */
using Dreamdig.Engine;
using Dreamdig.Game.Tests.Flow;
using Dreamdig.Game.Tests.Services;
using HXCore;
using HXGameplay;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>The upgrade manager in the shipped game: stored levels, decay, the upgrade event and the offline-earnings check.</summary>
public sealed class UpgradeManagerTests : GameFlowTestBase
{
    private const string SPEED = "test_speed";
    private const string EARNINGS = "test_earnings";

    private readonly RecordingAnalyticsProvider m_analytics = new();
    private DateTimeOffset m_now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public UpgradeManagerTests()
    {
        Boot();
        // The lambda reads the field on each call, so assigning m_now is enough to move the game's
        // time.
        Host.Runtime.Clock = () => m_now;
        Umbrella.Analytics.m_analyticsManager.AddProvider(m_analytics);
    }

    /// <summary>
    /// By default the value is 10 + 2 × level, with no cap and no decay.
    /// </summary>
    private static UpgradeData Linear(long cost = 100, float step = 10, UpgradeLevelCap? cap = null, UpgradeDecayData? decay = null) => new()
    {
        m_cost = new UpgradeCost { initialValue = cost, increaseValue = step },
        m_value = new UpgradeValue { initialValue = 10, increaseValue = 2 },
        m_levelCap = cap ?? new UpgradeLevelCap(),
        m_decayData = decay,
    };

    private static UpgradeManager Manager => UpgradeManager.Instance;

    private static void Store(string key, int value, string? sub) => Halvix.SetInt(key, value, sub);

    [Fact]
    public void A_name_registered_twice_keeps_the_first_asset_and_logs_the_error()
    {
        UpgradeData first = Linear(cost: 100);
        Manager.Register(SPEED, first);
        // Cleared after the first registration, so the error found below can only come from the
        // second.
        DebugLog.ClearRecent();

        bool second = Manager.Register(SPEED, Linear(cost: 999));

        Assert.False(second);
        Assert.Same(first, Manager.GetUpgradeData(SPEED));
        Assert.Equal(100, Manager.GetCost(SPEED));
        Assert.Contains(DebugLog.Recent, l => l.Contains("error") && l.Contains(SPEED));
    }

    /// <summary>
    /// With a cap of 5: nothing stored gives the default 2, a stored 4 beats the default, 9 comes
    /// down to 5 and -3 comes up to 0.
    /// </summary>
    [Theory]
    [InlineData(null, 2, 2)]
    [InlineData(4, 2, 4)]
    [InlineData(9, 0, 5)]
    [InlineData(-3, 0, 0)]
    public void Registration_reads_the_stored_level_and_clamps_one_beyond_the_cap(int? stored, int defaultLevel, int level)
    {
        if (stored is int s)
        {
            Store(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, s, SPEED);
        }

        Manager.Register(SPEED, Linear(cap: new UpgradeLevelCap { isCapped = true, maxLevel = 5 }), defaultLevel);

        Assert.Equal(level, Manager.GetLevel(SPEED));
        // The corrected level is also written back: a stored 9 reads 5 afterwards.
        Assert.Equal(level, Halvix.GetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, defaultLevel, SPEED));
    }

    [Fact]
    public void An_upgrade_raises_and_stores_the_level_and_reports_it_with_cost_and_balance()
    {
        Manager.Register(SPEED, Linear(cost: 100));
        BaseBank.Instance.OverrideMoney(150);
        var heard = new List<string>();
        // The event is static and outlives this test, so the handler has to be removed again
        // below.
        UpgradeManager.UpgradeUpgraded += heard.Add;

        Manager.Upgrade(SPEED);

        UpgradeManager.UpgradeUpgraded -= heard.Add;
        Assert.Equal(1, Manager.GetLevel(SPEED));
        Assert.Equal(1, Halvix.GetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, 0, SPEED));
        Assert.Equal([SPEED], heard);
        Assert.Equal(SPEED, Manager.GetLastUpgradeType());
        AnalyticsSchema e = Assert.Single(m_analytics.Events, e => e.EventName == UpgradeManager.UPGRADES_EVENT);
        // The event carries the new level 1, the cost of 100 that applied at level 0, and a
        // balance of 150, from which the cost has not been taken.
        Assert.Equal("upgrades(string_0=test_speed,string_1=test_speed_1,bool_0=False,int_0=1,int_1=100,int_2=150)", RecordingAnalyticsProvider.Describe(e));
    }

    [Fact]
    public void Overrides_and_reset_change_levels_but_leave_decay_and_the_time_stamp()
    {
        Manager.Register(SPEED, Linear());
        Manager.Register(EARNINGS, Linear());
        Halvix.SetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, 1.5f, SPEED);
        UpgradeManager.WriteTimeStamp();

        Manager.OverrideLevel(SPEED, 7);
        // Overriding an unknown name passes without an exception, unlike GetLevel, which throws
        // for one.
        Manager.OverrideLevel("never_registered", 3);
        int overridden = Manager.GetLevel(SPEED);
        Manager.ResetAll();

        Assert.Equal(7, overridden);
        Assert.Equal((0, 0), (Manager.GetLevel(SPEED), Manager.GetLevel(EARNINGS)));
        // The default of 9 would show if the key had been removed; reset stores an actual 0.
        Assert.Equal(0, Halvix.GetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, 9, SPEED));
        Assert.Equal(1.5f, Halvix.GetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, 0f, SPEED));
        Assert.Equal(m_now.ToUnixTimeSeconds(), Halvix.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, 0));
    }

    [Fact]
    public void Decay_grows_in_steps_until_the_value_reaches_the_minimum_and_is_kept_within_its_bounds()
    {
        // Value 10 at level 0; each step takes 3 off, never below 4 nor above 9.
        Manager.Register(SPEED, Linear(decay: new UpgradeDecayData { enabled = true, decay = 3f, minValue = 4f, maxValue = 9f }));
        var values = new List<float> { Manager.GetValue(SPEED) };

        for (int i = 0; i < 4; i++)
        {
            Manager.TryDecay(SPEED);
            values.Add(Manager.GetValue(SPEED));
        }

        // The value 10 is first held to the maximum of 9. The decay then adds up to 3 and 6,
        // giving 10 - 3 = 7 and 10 - 6 = 4. At the minimum further steps add nothing, so the
        // stored decay stays at 6 rather than reaching 12.
        Assert.Equal([9f, 7f, 4f, 4f, 4f], values);
        Assert.Equal(6f, Halvix.GetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, 0f, SPEED));
    }

    [Fact]
    public void Without_enabled_decay_data_nothing_decays()
    {
        // The bounds are wide enough not to interfere: one applied step would show as 7.
        Manager.Register(SPEED, Linear(decay: new UpgradeDecayData { enabled = false, decay = 3f, minValue = 0f, maxValue = 100f }));

        Manager.TryDecay(SPEED);

        Assert.Equal(10f, Manager.GetValue(SPEED));
    }

    /// <summary>
    /// Exactly 60 seconds still offers nothing. Three hours are 10800 seconds, held to 7200.
    /// </summary>
    [Theory]
    [InlineData(59, 0)]
    [InlineData(60, 0)]
    [InlineData(61, 61)]
    [InlineData(3 * 3600, 7200)]
    public void Configuring_opens_the_offline_pop_up_only_after_more_than_a_minute_away_capped_at_two_hours(int secondsAway, int offered)
    {
        Halvix.SetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, m_now.ToUnixTimeSeconds() - secondsAway);
        Manager.RegisterOfflineEarnings(EARNINGS, Linear());
        bool openBeforeConfigured = false;
        // Records whether the pop-up is already there at the moment Configured is raised, which
        // proves that it opens first and that listeners can count on it.
        UpgradeManager.BasicDelegate onConfigured = () => openBeforeConfigured = FindPopUp() != null;
        UpgradeManager.Configured += onConfigured;

        Manager.Configure();

        UpgradeManager.Configured -= onConfigured;
        OfflineEarningsPopUp? popUp = FindPopUp();
        Assert.Equal(offered > 0, popUp != null);
        Assert.Equal(offered > 0, openBeforeConfigured);
        // The rate is the value at level 0: 10 coins a whole minute.
        Assert.Equal(offered / 60 * 10, popUp?.Amount ?? 0);
    }

    [Fact]
    public void A_missing_stamp_counts_as_no_time_away()
    {
        Manager.RegisterOfflineEarnings(EARNINGS, Linear());

        Manager.Configure();

        // If a missing stamp were read as time 0, the absence would span decades and be offered at
        // the two-hour limit.
        Assert.Null(FindPopUp());
        Assert.Equal(0, Manager.CheckOfflineEarnings());
    }

    [Fact]
    public void Pausing_writes_the_stamp_and_resuming_after_two_minutes_offers_them_once()
    {
        Manager.RegisterOfflineEarnings(EARNINGS, Linear());
        Manager.Configure();

        Host.Runtime.SetPaused(true);
        // Read before the clock moves, so it holds the moment of the pause.
        long stamp = Halvix.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, 0);
        m_now = m_now.AddSeconds(125);
        Host.Runtime.SetPaused(false);
        OfflineEarningsPopUp? first = FindPopUp();
        // This pause stamps the current time, so the resume right after it finds no time away and
        // adds no second pop-up.
        Host.Runtime.SetPaused(true);
        Host.Runtime.SetPaused(false);

        Assert.Equal(m_now.AddSeconds(-125).ToUnixTimeSeconds(), stamp);
        Assert.NotNull(first);
        // 125 seconds are two whole minutes at 10 coins each.
        Assert.Equal(20, first.Amount);
        Assert.Single(EngineObject.FindObjectsOfType<OfflineEarningsPopUp>());
    }

    [Fact]
    public void A_name_never_registered_is_refused_by_name()
    {
        // An unknown name throws instead of passing for an upgrade at level 0, and the message
        // carries the name.
        var e = Assert.Throws<KeyNotFoundException>(() => Manager.GetLevel("missing"));

        Assert.Contains("missing", e.Message);
    }

    private static OfflineEarningsPopUp? FindPopUp() => EngineObject.FindObjectOfType<OfflineEarningsPopUp>();
}
