/*
 * Holds three values for the current run: the advert type last set, whether the app is paused, and
 * whether Init has been called. The properties and operations reach them through State, which
 * looks up the Values object of the current engine runtime on each access. The static class
 * therefore keeps no fields of its own, and one runtime's values do not show up in another.
 */
using Dreamdig.Engine;

namespace HXCore;

/// <summary>
/// The crash-reporting user-property names and state. No crash-reporting service runs in this build: the
/// operations keep their state for whoever asks and report nothing anywhere.
/// </summary>
public static class CrashReportingManager
{
    public const string CURRENT_AD_TYPE = "current_ad_type";
    public const string TIME_SINCE_STARTUP = "time_since_start_up";
    public const string APP_IN_BACKGROUND = "app_in_background";
    public const string WATERFALL_STATUS = "waterfall_status";
    public const string APP_SESSION_ID = "app_session_id";
    public const string GAME_SESSION_ID = "game_session_id";
    public const string DEVICE_ID = "device_id";
    public const string LEVEL = "level";
    public const string STAGE = "stage";
    public const string NO_AD_TYPE = "None";

    public static string s_currentAdType
    {
        get => State.CurrentAdType;
        set => State.CurrentAdType = value;
    }

    public static bool s_isApplicationPaused => State.IsApplicationPaused;

    public static bool s_isInitialised => State.IsInitialised;

    /// <summary>
    /// Only the flag is kept; the player id is discarded, and calling again changes nothing.
    /// </summary>
    public static void Init(string playerId)
    {
        _ = playerId;
        State.IsInitialised = true;
    }

    public static void LogMessage(string message) => _ = message;

    public static void LogException(Exception exception) => _ = exception;

    public static void OnApplicationPause(bool paused) => State.IsApplicationPaused = paused;

    private static Values State => EngineRuntime.Current.Local<Values>();

    private sealed class Values
    {
        /// <summary>
        /// Reads as "None", not null, until a caller sets an advert type.
        /// </summary>
        public string CurrentAdType = NO_AD_TYPE;
        public bool IsApplicationPaused;
        public bool IsInitialised;
    }
}
