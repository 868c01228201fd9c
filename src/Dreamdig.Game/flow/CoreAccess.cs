namespace HXCore;

/// <summary>
/// The core service as the game reaches it: keyed stored values (base key followed directly by the
/// sub-key), saving, use statistics, the network checks and the gated finger input.
/// </summary>
public sealed class CoreAccess
{
    public readonly SaveDataManager m_saveDataManager;
    public readonly UseStatsManager m_useStatsManager;
    public readonly NetworkSettingsManager m_networkSettingsManager;
    public readonly InputController? m_inputController;

    public CoreAccess(
        SaveDataManager saveDataManager,
        UseStatsManager useStatsManager,
        NetworkSettingsManager networkSettingsManager,
        InputController? inputController)
    {
        m_saveDataManager = saveDataManager;
        m_useStatsManager = useStatsManager;
        m_networkSettingsManager = networkSettingsManager;
        m_inputController = inputController;
    }

    public int GetInt(string bucketKey, int defaultValue = 0, string? subKey = null) =>
        m_saveDataManager.GetInt(bucketKey, defaultValue, subKey);

    public void SetInt(string bucketKey, int value, string? subKey = null) =>
        m_saveDataManager.SetInt(bucketKey, value, subKey);

    public long GetLong(string bucketKey, long defaultValue = 0, string? subKey = null) =>
        m_saveDataManager.GetLong(bucketKey, defaultValue, subKey);

    public void SetLong(string bucketKey, long value, string? subKey = null) =>
        m_saveDataManager.SetLong(bucketKey, value, subKey);

    public float GetFloat(string bucketKey, float defaultValue = 0f, string? subKey = null) =>
        m_saveDataManager.GetFloat(bucketKey, defaultValue, subKey);

    public void SetFloat(string bucketKey, float value, string? subKey = null) =>
        m_saveDataManager.SetFloat(bucketKey, value, subKey);

    public string GetString(string bucketKey, string defaultValue = "", string? subKey = null) =>
        m_saveDataManager.GetString(bucketKey, defaultValue, subKey);

    public void SetString(string bucketKey, string value, string? subKey = null) =>
        m_saveDataManager.SetString(bucketKey, value, subKey);

    public bool GetBool(string bucketKey, bool defaultValue = false, string? subKey = null) =>
        m_saveDataManager.GetBool(bucketKey, defaultValue, subKey);

    public void SetBool(string bucketKey, bool value, string? subKey = null) =>
        m_saveDataManager.SetBool(bucketKey, value, subKey);

    public List<T> GetList<T>(string bucketKey, string? subKey = null) =>
        m_saveDataManager.GetList<T>(bucketKey, subKey);

    public void SetList<T>(string bucketKey, IEnumerable<T> list, string? subKey = null) =>
        m_saveDataManager.SetList(bucketKey, list, subKey);

    public Dictionary<TKey, TValue> GetDictionary<TKey, TValue>(string bucketKey, string? subKey = null)
        where TKey : notnull => m_saveDataManager.GetDictionary<TKey, TValue>(bucketKey, subKey);

    public void SetDictionary<TKey, TValue>(string bucketKey, IDictionary<TKey, TValue> dictionary, string? subKey = null)
        where TKey : notnull => m_saveDataManager.SetDictionary(bucketKey, dictionary, subKey);

    public void DeleteKey(string bucketKey, string? subKey = null) => m_saveDataManager.DeleteKey(bucketKey, subKey);

    /// <summary>Writes every changed bucket and flushes the preference store.</summary>
    public void SaveBucketData() => m_saveDataManager.Save();

    /// <summary>There is no tracking-consent prompt on this platform; the callback runs at once.</summary>
    public void TryShowIDFAUsingTimeBomb(Action? callback) => callback?.Invoke();

    public bool CheckForConnectionToPlay(Action? closedCallback) =>
        m_networkSettingsManager.CheckForConnectionToPlay(closedCallback);

    public bool IsAirplaneMode() => m_networkSettingsManager.IsAirplaneMode();

    public bool IsNetworkReachable() => m_networkSettingsManager.IsNetworkReachable();

    /// <summary>The information pop-up, with the caller's message when one is given; the callback runs when it closes.</summary>
    public void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText) =>
        HXUserInterface.PopUpInfo.Show(closedCallback, overrideBodyText);

    /// <summary>The finger went down this frame; false while input is stopped or for an untracked finger.</summary>
    public bool GetMouseButtonDown(int fingerIndex) => m_inputController?.GetMouseButtonDown(fingerIndex) ?? false;

    public bool GetMouseButton(int fingerIndex) => m_inputController?.GetMouseButton(fingerIndex) ?? false;

    public bool GetMouseButtonUp(int fingerIndex) => m_inputController?.GetMouseButtonUp(fingerIndex) ?? false;
}
