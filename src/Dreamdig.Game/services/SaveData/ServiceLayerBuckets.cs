/*
 * Names the service layer's storage keys and builds a fresh set of buckets from them, each with
 * the base keys it owns. SaveDataManager.Initialise adds these before the project's buckets, so a
 * project bucket reusing one of these storage keys is not added.
 */
namespace HXCore;

/// <summary>The service layer's own buckets, in the order the store creates them.</summary>
public static class ServiceLayerBuckets
{
    /// <summary>
    /// Each constant names an entry in the preference store; changing one leaves the data saved
    /// under the old name unread.
    /// </summary>
    public const string DEVICE = "BUCKET_DEVICE";
    public const string USE_STATS = "BUCKET_USESTATS";
    public const string DEBUG = "BUCKET_DEBUG";
    public const string GAME_CORE = "BUCKET_GAMECORE";
    public const string CORE = "BUCKET_CORE";
    public const string AUDIO = "BUCKET_AUDIO";
    public const string HAPTICS = "BUCKET_HAPTICS";
    public const string ANALYTICS_LOCAL_STORAGE = "BUCKET_ANALYTICSLOCALSTORAGE";
    public const string ANALYTICS = "BUCKET_ANALYTICS";
    public const string ATTRIBUTION = "BUCKET_ATTRIBUTION";

    /// <summary>
    /// A base key may appear in one bucket only, since BucketKeyRegistry.Add throws on a repeat.
    /// Reads of an unlisted key give the default and writes to it are dropped.
    /// </summary>
    public static List<BucketBase> Create() =>
    [
        new ServiceBucket(DEVICE),
        new ServiceBucket(USE_STATS,
            UseStatsManager.INSTALL_TIME, UseStatsManager.BOOT_COUNT, UseStatsManager.BOOT_COUNT_THIS_VERSION,
            UseStatsManager.SESSION_COUNT_THIS_VERSION, UseStatsManager.PLAY_COUNT,
            UseStatsManager.CURRENT_INSTALL_VERSION, UseStatsManager.ORIGINAL_INSTALL_VERSION),
        new ServiceBucket(DEBUG),
        new ServiceBucket(GAME_CORE, ProgressManager.LEVEL_INDEX_KEY, ProgressManager.STAGE_INDEX_KEY),
        new ServiceBucket(CORE),
        new ServiceBucket(AUDIO, "MUSIC_ENABLED", "SFX_ENABLED"),
        new ServiceBucket(HAPTICS, "haptic_enabled"),
        new ServiceBucket(ANALYTICS_LOCAL_STORAGE),
        new ServiceBucket(ANALYTICS),
        new ServiceBucket(ATTRIBUTION),
    ];
}
