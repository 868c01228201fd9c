using Dreamdig.Engine;
using HXCore;
using HXUserInterface;

namespace HXGameplay;

/// <summary>
/// The game's upgrades by name: their levels and decay in the store, their costs and values from their
/// assets, and the offline earnings of the one upgrade registered for them (time away measured from the
/// stamp written on pause, quit and collect).
/// </summary>
public sealed class UpgradeManager : MonoSingleton<UpgradeManager>
{
    public const int MIN_TIME_AWAY = 60;
    public const int MAX_TIME_AWAY = 7200;
    public const int MAX_CHANCE_FREE_UPGRADE = 100;
    public const string UPGRADES_EVENT = "upgrades";

    public delegate void StringDelegate(string upgradeName);

    public delegate void BasicDelegate();

    private readonly Dictionary<string, int> m_upgradeIndex = new(StringComparer.Ordinal);
    private readonly List<int> m_upgradeLevel = [];
    private readonly List<UpgradeData> m_upgradeData = [];
    private readonly List<bool> m_hintsActive = [];
    private int m_nUpgrades;
    private string m_offlineEarningsKey = "";
    private bool m_initialised;
    private float m_minTimeAway;
    private float m_maxTimeAway;
    private bool m_hasOfflineEarnings;
    private bool m_isLocalised;
    private string m_lastUpgrade = "";

    public static event StringDelegate? UpgradeUpgraded
    {
        add => AtomicDelegates.Add(ref Hub.UpgradeUpgraded, value);
        remove => AtomicDelegates.Remove(ref Hub.UpgradeUpgraded, value);
    }

    public static event BasicDelegate? Configured
    {
        add => AtomicDelegates.Add(ref Hub.Configured, value);
        remove => AtomicDelegates.Remove(ref Hub.Configured, value);
    }

    public int UpgradeCount => m_nUpgrades;

    public bool IsInitialised => m_initialised;

    public string OfflineEarningsKey => m_offlineEarningsKey;

    /// <summary>
    /// Adds the upgrade with its stored level (or <paramref name="defaultLevel"/>). A name registered
    /// twice is refused and logged; the first registration stays. A stored level beyond a visible cap is
    /// brought back to the cap.
    /// </summary>
    public bool Register(string name, UpgradeData upgradeData, int defaultLevel = 0)
    {
        if (!m_upgradeIndex.TryAdd(name, m_nUpgrades))
        {
            DebugLog.LogError($"an upgrade named '{name}' is already registered; the second registration is ignored");
            return false;
        }
        int stored = Halvix.GetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, defaultLevel, name);
        int level = ClampStoredLevel(name, stored, upgradeData.m_levelCap);
        if (level != stored)
        {
            Halvix.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, level, name);
        }
        m_upgradeLevel.Add(level);
        m_upgradeData.Add(upgradeData);
        m_hintsActive.Add(false);
        m_nUpgrades++;
        return true;
    }

    private static int ClampStoredLevel(string name, int stored, UpgradeLevelCap cap)
    {
        if (stored < 0)
        {
            DebugLog.LogWarning($"upgrade '{name}' was stored at level {stored}; it starts again from 0");
            return 0;
        }
        if (cap.isCapped && !cap.cappedInternal && stored > cap.maxLevel)
        {
            DebugLog.LogWarning($"upgrade '{name}' was stored at level {stored}, beyond its cap {cap.maxLevel}; it is kept at the cap");
            return cap.maxLevel;
        }
        return stored;
    }

    public bool RegisterOfflineEarnings(string name, UpgradeData upgradeData, int defaultLevel = 0)
    {
        m_minTimeAway = MIN_TIME_AWAY;
        m_maxTimeAway = MAX_TIME_AWAY;
        m_hasOfflineEarnings = true;
        m_offlineEarningsKey = name;
        return Register(name, upgradeData, defaultLevel);
    }

    public void Configure()
    {
        m_initialised = true;
        if (m_hasOfflineEarnings)
        {
            CheckOfflineEarnings();
        }
        Hub.Configured?.Invoke();
    }

    public bool IsRegistered(string name) => m_upgradeIndex.ContainsKey(name);

    public int GetLevel(string name) => m_upgradeLevel[IndexOf(name)];

    public long GetCost(string name, int level = -1, float multiplier = 1f) => Data(name).GetCost(LevelOr(name, level), multiplier);

    public string GetCostFormatted(string name, int level = -1, float multiplier = 1f) =>
        Data(name).GetFormattedCost(LevelOr(name, level), m_isLocalised, multiplier);

    /// <summary>What the level gives now: capped, less the stored decay within the decay's bounds.</summary>
    public float GetValue(string name, int level = -1)
    {
        UpgradeData data = Data(name);
        float value = data.GetValue(LevelOr(name, level), capped: true);
        if (data.m_decayData is not { enabled: true } decay)
        {
            return value;
        }
        value -= Halvix.GetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, 0f, name);
        if (value < decay.minValue)
        {
            return decay.minValue;
        }
        return value > decay.maxValue ? decay.maxValue : value;
    }

    public string GetValueFormatted(string name, int level = -1) => Data(name).GetFormattedValue(LevelOr(name, level), m_isLocalised);

    public string GetName(string name) => Data(name).GetName(m_isLocalised);

    public bool IsAtLevelCap(string name) => Data(name).IsAtLevelCap(GetLevel(name));

    public UpgradeData GetUpgradeData(string name) => Data(name);

    public int GetOrder(string name) => Data(name).GetOrder();

    public int GetAttemptsWhilstAvailableBeforeUpgradeHint(string name) => Data(name).GetAttemptsWhilstAvailableBeforeUpgradeHint();

    public bool GetForceUpdateOnHint(string name) => Data(name).GetForceUpgradeOnHint();

    public int GetGamesPlayedThisBootForVideoReward(string name) => Data(name).GetGamesPlayedThisBootBeforeAdsOffered();

    public int GetFreeUpgradeAfterUpgradingChance(string name) => Data(name).GetFreeUpgradeAfterUpgradingChance();

    public bool GetFreeUpgradeAfterUpgrading(string name) => Data(name).GetFreeUpgradeAfterUpgrading();

    /// <summary>Raises the level by one and reports it; charging the bank and checking the cap are the caller's.</summary>
    public void Upgrade(string name, bool videoReward = false, string? currencyId = null, float multiplier = 1f)
    {
        int index = IndexOf(name);
        int level = m_upgradeLevel[index];
        int cost = videoReward ? 0 : (int)m_upgradeData[index].GetCost(level, multiplier);
        SetLevel(index, name, level + 1);
        Hub.UpgradeUpgraded?.Invoke(name);
        SendUpgradeEvent(name, videoReward, level + 1, cost, currencyId);
        m_lastUpgrade = name;
    }

    /// <summary>Grows the stored decay by one step while the effective value is above the decay's minimum.</summary>
    public void TryDecay(string name)
    {
        UpgradeData data = Data(name);
        if (data.m_decayData is not { enabled: true } decay)
        {
            return;
        }
        float stored = Halvix.GetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, 0f, name);
        if (decay.minValue < data.GetValue(GetLevel(name), capped: true) - stored)
        {
            Halvix.SetFloat(BucketGameplaySubmodule.UPGRADE_DECAY, stored + decay.decay, name);
            Halvix.Save();
        }
    }

    public void OverrideLevel(string name, int level)
    {
        if (m_upgradeIndex.TryGetValue(name, out int index))
        {
            SetLevel(index, name, level);
        }
    }

    /// <summary>Every level back to 0; decay and the time stamp stay.</summary>
    public void ResetAll()
    {
        foreach ((string name, int index) in m_upgradeIndex)
        {
            Halvix.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, 0, name);
            m_upgradeLevel[index] = 0;
        }
    }

    public void SetUpgradeHintActive(string name, bool active) => m_hintsActive[IndexOf(name)] = active;

    public bool AreAllHintsActive()
    {
        foreach (bool active in m_hintsActive)
        {
            if (!active)
            {
                return false;
            }
        }
        return true;
    }

    public string GetLastUpgradeType() => m_lastUpgrade;

    public void LastUpgradePurchasedForVideo(string type)
    {
        if (m_lastUpgrade == type)
        {
            m_lastUpgrade = "";
        }
    }

    public void EnableOfflineEarnings(bool enabled) => m_hasOfflineEarnings = enabled;

    public void ResetOfflineTime() => WriteTimeStamp();

    public void SetLocalised(bool localised) => m_isLocalised = localised;

    public bool IsLocalised() => m_isLocalised;

    /// <summary>
    /// Seconds away since the stamp, capped, when that is more than the minimum and no offline pop-up is
    /// showing: the pop-up is opened for them. 0 when nothing opens. A missing stamp counts as no time away.
    /// </summary>
    public int CheckOfflineEarnings()
    {
        long now = UnixNow();
        long last = Halvix.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, now);
        long away = now - last;
        if (away <= m_minTimeAway)
        {
            return 0;
        }
        int time = (int)Math.Min(away, (long)m_maxTimeAway);
        if (OfflineEarningsPopUp.IsShowing())
        {
            return 0;
        }
        OfflineEarningsPopUp popUp = PopUpBase.ShowPopup<OfflineEarningsPopUp>(OfflineEarningsPopUp.TEMPLATE_PATH);
        popUp.Configure(time, GetValue(m_offlineEarningsKey));
        return time;
    }

    /// <summary>The stamp the time away is measured from: whole Unix seconds of the runtime's clock.</summary>
    public static long UnixNow() => EngineRuntime.Current.Clock().ToUnixTimeSeconds();

    public static void WriteTimeStamp() => Halvix.SetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, UnixNow());

    // Through the service layer's early notifications, so the stamp is in the bucket before it is saved.
    protected override void Init()
    {
        CoreEvents.highPriorityOnApplicationPause += OnPause;
        CoreEvents.highPriorityOnApplicationQuit += OnQuit;
    }

    protected override void OnDestroy()
    {
        CoreEvents.highPriorityOnApplicationPause -= OnPause;
        CoreEvents.highPriorityOnApplicationQuit -= OnQuit;
        base.OnDestroy();
    }

    private void OnPause(bool paused)
    {
        if (!m_hasOfflineEarnings || !m_initialised)
        {
            return;
        }
        if (paused)
        {
            WriteTimeStamp();
        }
        else
        {
            CheckOfflineEarnings();
        }
    }

    /// <summary>A desktop player leaves by quitting, not by pausing: the stamp is written then too.</summary>
    private void OnQuit()
    {
        if (m_hasOfflineEarnings && m_initialised && !OfflineEarningsPopUp.IsShowing())
        {
            WriteTimeStamp();
        }
    }

    private void SendUpgradeEvent(string name, bool videoReward, int newLevel, int cost, string? currencyId)
    {
        var schema = new GenericEventSchema(UPGRADES_EVENT);
        schema.SetStringParameter(0, name);
        schema.SetStringParameter(1, name + "_" + newLevel);
        schema.SetBoolParameter(0, videoReward);
        schema.SetIntParameter(0, newLevel);
        schema.SetIntParameter(1, cost);
        schema.SetIntParameter(2, (int)(BaseBank.Exist ? BaseBank.Instance.Money(currencyId) : 0));
        Umbrella.Analytics.AddEvent(schema);
    }

    private void SetLevel(int index, string name, int level)
    {
        m_upgradeLevel[index] = level;
        Halvix.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, level, name);
    }

    private int LevelOr(string name, int level) => level < 0 ? GetLevel(name) : level;

    private UpgradeData Data(string name) => m_upgradeData[IndexOf(name)];

    private int IndexOf(string name) =>
        m_upgradeIndex.TryGetValue(name, out int index)
            ? index
            : throw new KeyNotFoundException($"no upgrade named '{name}' is registered");

    private static Listeners Hub => EngineRuntime.Current.Local<Listeners>();

    private sealed class Listeners
    {
        public StringDelegate? UpgradeUpgraded;
        public BasicDelegate? Configured;
    }
}
