/*
 * Keeps usage counters in SaveDataManager and holds only the session start time itself. Initialise
 * records the boot, then RecordANewPlay and OnApplicationPause add plays and sessions as they
 * happen. Changes stay in the store's memory until its Save runs.
 */
namespace HXCore;

/// <summary>Counts installs, boots, sessions and plays in the store's use-statistics bucket.</summary>
public sealed class UseStatsManager
{
    /// <summary>
    /// These base keys are registered by ServiceLayerBuckets.Create; a new one must be added there
    /// too, or its count stays at 0.
    /// </summary>
    public const string INSTALL_TIME = "stats_install_time";
    public const string BOOT_COUNT = "stats_boot_count";
    public const string BOOT_COUNT_THIS_VERSION = "stats_boot_count_this_version";
    public const string SESSION_COUNT_THIS_VERSION = "stats_session_count_this_version";
    public const string PLAY_COUNT = "stats_play_count";
    public const string CURRENT_INSTALL_VERSION = "current_install_version";
    public const string ORIGINAL_INSTALL_VERSION = "original_install_version";

    private readonly SaveDataManager m_saveDataManager;
    private readonly string m_version;
    private readonly Func<DateTimeOffset> m_clock;
    private long m_sessionStartTime;

    public UseStatsManager(SaveDataManager saveDataManager, string version, Func<DateTimeOffset> clock)
    {
        m_saveDataManager = saveDataManager;
        m_version = version;
        m_clock = clock;
    }

    /// <summary>Unix time in milliseconds at which this session began.</summary>
    public long SessionStartTime => m_sessionStartTime;

    public int BootCount => m_saveDataManager.GetInt(BOOT_COUNT, 0);

    public int PlayCount => m_saveDataManager.GetInt(PLAY_COUNT, 0);

    /// <summary>Records one boot; called once, right after the store has loaded.</summary>
    public void Initialise()
    {
        // Needs the store's buckets registered and loaded: before that, reads give defaults and
        // writes are lost.
        m_sessionStartTime = m_clock().ToUnixTimeMilliseconds();
        // Zero stands for "never recorded", so only the first boot sets the install time, equal to
        // that session's start.
        if (m_saveDataManager.GetLong(INSTALL_TIME, 0) == 0)
        {
            m_saveDataManager.SetLong(INSTALL_TIME, m_sessionStartTime);
        }
        Increment(BOOT_COUNT);
        Increment(BOOT_COUNT_THIS_VERSION);
        // A missing version reads as empty text, so a first install normally takes this branch as
        // an update does.
        if (m_saveDataManager.GetString(CURRENT_INSTALL_VERSION, "") != m_version)
        {
            m_saveDataManager.SetInt(SESSION_COUNT_THIS_VERSION, 0);
            m_saveDataManager.SetInt(BOOT_COUNT_THIS_VERSION, 0);
            m_saveDataManager.SetString(CURRENT_INSTALL_VERSION, m_version);
        }
        // Written once and then left alone, so it keeps the first version recorded while the
        // current one follows updates.
        if (string.IsNullOrEmpty(m_saveDataManager.GetString(ORIGINAL_INSTALL_VERSION, "")))
        {
            m_saveDataManager.SetString(ORIGINAL_INSTALL_VERSION, m_version);
        }
        // Comes after the reset, so the first boot of a new version leaves this at 1, not 0.
        Increment(SESSION_COUNT_THIS_VERSION);
    }

    public void RecordANewPlay() => Increment(PLAY_COUNT);

    /// <summary>Coming back from the background starts a new session.</summary>
    public void OnApplicationPause(bool pause)
    {
        // Going into the background changes nothing; the return restarts the session clock and
        // adds a session, but no boot.
        if (!pause)
        {
            m_sessionStartTime = m_clock().ToUnixTimeMilliseconds();
            Increment(SESSION_COUNT_THIS_VERSION);
        }
    }

    /// <summary>
    /// A missing key counts as 0, so its first increment stores 1.
    /// </summary>
    private void Increment(string key) => m_saveDataManager.SetInt(key, m_saveDataManager.GetInt(key, 0) + 1);
}
