using System.Collections;
using System.Globalization;
using Dreamdig.Engine;
using Dreamdig.Game.Util;

namespace HXCore;

/// <summary>
/// Static front over the service facade for gameplay code: typed stored values by (bucket key, value or
/// default, sub-key), saving, display texts, the connection checks, timed calls and the progress keeper.
/// Every call needs the service layer started.
/// </summary>
public static partial class Halvix
{
    public static int GetInt(string bucketKey, int defaultValue = 0, string? subKey = null) =>
        Umbrella.Core.GetInt(bucketKey, defaultValue, subKey);

    public static void SetInt(string bucketKey, int value, string? subKey = null) =>
        Umbrella.Core.SetInt(bucketKey, value, subKey);

    /// <summary>Adds <paramref name="increment"/> to the stored int (the default when absent) and returns the new value.</summary>
    public static int IncrementAndSetInt(string bucketKey, int defaultValue = 0, string? subKey = null, int increment = 1)
    {
        int value = GetInt(bucketKey, defaultValue, subKey) + increment;
        SetInt(bucketKey, value, subKey);
        return value;
    }

    public static float GetFloat(string bucketKey, float defaultValue = 0f, string? subKey = null) =>
        Umbrella.Core.GetFloat(bucketKey, defaultValue, subKey);

    public static void SetFloat(string bucketKey, float value, string? subKey = null) =>
        Umbrella.Core.SetFloat(bucketKey, value, subKey);

    public static bool GetBool(string bucketKey, bool defaultValue = false, string? subKey = null) =>
        Umbrella.Core.GetBool(bucketKey, defaultValue, subKey);

    public static void SetBool(string bucketKey, bool value, string? subKey = null) =>
        Umbrella.Core.SetBool(bucketKey, value, subKey);

    public static long GetLong(string bucketKey, long defaultValue = 0, string? subKey = null) =>
        Umbrella.Core.GetLong(bucketKey, defaultValue, subKey);

    public static void SetLong(string bucketKey, long value, string? subKey = null) =>
        Umbrella.Core.SetLong(bucketKey, value, subKey);

    public static string GetString(string bucketKey, string defaultValue = "", string? subKey = null) =>
        Umbrella.Core.GetString(bucketKey, defaultValue, subKey);

    public static void SetString(string bucketKey, string value, string? subKey = null) =>
        Umbrella.Core.SetString(bucketKey, value, subKey);

    public static List<T> GetList<T>(string bucketKey, string? subKey = null) => Umbrella.Core.GetList<T>(bucketKey, subKey);

    public static void SetList<T>(string bucketKey, IEnumerable<T> value, string? subKey = null) =>
        Umbrella.Core.SetList(bucketKey, value, subKey);

    public static Dictionary<TKey, TValue> GetDictionary<TKey, TValue>(string bucketKey, string? subKey = null)
        where TKey : notnull => Umbrella.Core.GetDictionary<TKey, TValue>(bucketKey, subKey);

    public static void SetDictionary<TKey, TValue>(string bucketKey, IDictionary<TKey, TValue> value, string? subKey = null)
        where TKey : notnull => Umbrella.Core.SetDictionary(bucketKey, value, subKey);

    /// <summary>Writes every changed bucket to the preference store now.</summary>
    public static void Save() => Umbrella.Core.SaveBucketData();

    /// <summary>The key used as a format string for <paramref name="args"/>; there is no translation. A key that is not a valid format comes back as it is.</summary>
    public static string GetLocalisedText(string key, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, key, args);
        }
        catch (FormatException)
        {
            return key;
        }
    }

    public static string GetLocalisedText(string key) => key;

    public static bool CheckCanPlay(Action? closeCallback) => Umbrella.Core.CheckForConnectionToPlay(closeCallback);

    public static bool IsInAirplaneMode() => Umbrella.Core.IsAirplaneMode();

    /// <summary>Whether a network connection is up now.</summary>
    public static bool IsNetworkAvailable() => Umbrella.Core.IsNetworkReachable();

    /// <summary>The information pop-up ("no connection" unless <paramref name="overrideBodyText"/> says otherwise).</summary>
    public static void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText) => Umbrella.Core.ShowPopUpInfo(closedCallback, overrideBodyText);

    /// <summary>Counts one more play in the usage statistics.</summary>
    public static void RecordNewPlay() => Umbrella.Core.m_useStatsManager.RecordANewPlay();

    /// <summary>Joins the open reward-advert-offered event and counts one more offer.</summary>
    public static void IncreaseRewardAdOfferedCount() =>
        Umbrella.Analytics.GetOrJoinEvent<RewardAdOfferedSchema>().IncreaseOfferedCount();

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time, on the persistent runner.</summary>
    public static Routine Invoke(Action action, float delay) => CoroutineHelper.Run(CoroutineUtils.Delay(delay, action));

    /// <summary>
    /// After <paramref name="delay"/> seconds, runs <paramref name="action"/> every <paramref name="repeatRate"/>
    /// seconds, <paramref name="repetitions"/> times, ending one wait after the last run; a count of 0 or
    /// less repeats until the returned routine is stopped.
    /// </summary>
    public static Routine InvokeRepeating(Action action, float delay, float repeatRate, int repetitions) =>
        CoroutineHelper.Run(Repeat(action, delay, repeatRate, repetitions));

    private static IEnumerator Repeat(Action action, float delay, float repeatRate, int repetitions)
    {
        yield return new WaitForSeconds(delay);
        while (true)
        {
            action();
            repetitions--;
            yield return new WaitForSeconds(repeatRate);
            if (repetitions == 0)
            {
                yield break;
            }
        }
    }

    /// <summary>Reports the start of a stage; the stage number is never passed on.</summary>
    public static void StartStage(int stageNumber)
    {
        _ = stageNumber;
        Umbrella.GameCore.ProgressManager.StartStage(-1);
    }

    public static void FailStage(int score, int stageNumber) => Umbrella.GameCore.ProgressManager.FailStage(score, stageNumber);

    /// <summary>Advances the stored position; 1 when that completed the level (the stage wrapped to 0), else 0.</summary>
    public static int CompleteStage(int levelSize, int score, int stageNumber) =>
        Umbrella.GameCore.ProgressManager.CompleteStage(levelSize, score, stageNumber) ? 1 : 0;

    public static int CurrentLevel => Umbrella.GameCore.ProgressManager.GetCurrentLevel();

    public static int CurrentStage => Umbrella.GameCore.ProgressManager.GetCurrentStage();

    /// <summary>There are no adverts on the desktop: the reward is granted at once.</summary>
    public static void ShowRewardAd(string location, Action? success, Action? fail)
    {
        _ = location;
        _ = fail;
        success?.Invoke();
    }

    /// <summary>There are no adverts on the desktop: the advert is over at once.</summary>
    public static void ShowInterstitialAd(string location, Action? finished)
    {
        _ = location;
        finished?.Invoke();
    }

    public static void EnableBannerAds(bool enabled) => _ = enabled;
}
