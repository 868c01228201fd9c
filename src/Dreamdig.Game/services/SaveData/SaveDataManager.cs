using Dreamdig.Engine.Storage;

namespace HXCore;

/// <summary>
/// The keyed store behind <c>Umbrella.Core</c>. Every base key belongs to one bucket; the stored key is the
/// base key followed directly by the sub-key. Values live in memory and reach the preference store when
/// <see cref="Save"/> runs (on app pause, app quit and explicit saves).
/// </summary>
public sealed class SaveDataManager
{
    /// <summary>The project's side of the store: it adds the game's own buckets.</summary>
    public interface IDelegate
    {
        void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
    }

    public const string CORRUPT_SUFFIX = ".corrupt";

    private readonly PreferenceStore m_preferences;
    private readonly string m_version;
    private readonly Action<string> m_log;
    private IDelegate? m_delegate;
    private BucketKeyRegistry m_keyBucketDict = new();
    private Dictionary<string, BucketBase> m_storageKeyBucketDict = new(StringComparer.Ordinal);
    private List<BucketBase> m_buckets = [];

    /// <param name="preferences">The device preference store that holds one entry per bucket.</param>
    /// <param name="version">The application's version string, written into every entry.</param>
    /// <param name="log">Where start-up problems with stored entries are reported.</param>
    public SaveDataManager(PreferenceStore preferences, string version, Action<string> log)
    {
        m_preferences = preferences;
        m_version = version;
        m_log = log;
    }

    public IReadOnlyList<BucketBase> Buckets => m_buckets;

    /// <summary>Builds the buckets, registers their keys, loads their entries and runs their migrations.</summary>
    public void Initialise(IDelegate? saveDataDelegate)
    {
        m_delegate = saveDataDelegate;
        m_buckets = [];
        m_keyBucketDict = new BucketKeyRegistry();
        m_storageKeyBucketDict = new Dictionary<string, BucketBase>(StringComparer.Ordinal);

        foreach (BucketBase bucket in ServiceLayerBuckets.Create())
        {
            AddBucket(bucket);
        }
        if (m_delegate != null)
        {
            var projectBuckets = new List<BucketBase>();
            m_delegate.CreateProjectBuckets(projectBuckets);
            foreach (BucketBase bucket in projectBuckets)
            {
                AddBucket(bucket);
            }
        }

        foreach (BucketBase bucket in m_buckets)
        {
            bucket.AddKeys(m_keyBucketDict);
        }
        foreach (BucketBase bucket in m_buckets)
        {
            LoadBucket(bucket);
        }
        foreach (BucketBase bucket in m_buckets)
        {
            bucket.TransferAnyKeysToAnotherBucket(this);
        }
        foreach (BucketBase bucket in m_buckets)
        {
            bucket.RemoveAnyOldKeys(this);
        }
    }

    /// <summary>Adds a bucket; one whose storage key is taken replaces the old one only when asked to.</summary>
    /// <returns>Whether the bucket was added.</returns>
    public bool AddBucket(BucketBase bucket, bool replaceExisting = false)
    {
        string storageKey = bucket.GetBucketKey();
        if (m_storageKeyBucketDict.TryGetValue(storageKey, out BucketBase? existing))
        {
            if (!replaceExisting)
            {
                return false;
            }
            m_buckets[m_buckets.IndexOf(existing)] = bucket;
        }
        else
        {
            m_buckets.Add(bucket);
        }
        m_storageKeyBucketDict[storageKey] = bucket;
        return true;
    }

    public BucketBase? GetBucket(string storageKey) => m_storageKeyBucketDict.GetValueOrDefault(storageKey);

    public static string FullKey(string baseKey, string? subKey) =>
        string.IsNullOrEmpty(subKey) ? baseKey : baseKey + subKey;

    public int GetInt(string baseKey, int defaultValue, string? subKey = null)
    {
        if (!TryFind(baseKey, subKey, out BucketBase? bucket, out string fullKey))
        {
            return defaultValue;
        }
        if (bucket.TryGetValue(fullKey, out BucketValue value))
        {
            return value.TryGetInt(out int result) ? result : defaultValue;
        }
        return m_preferences.HasKey(fullKey) ? m_preferences.GetInt(fullKey, defaultValue) : defaultValue;
    }

    public void SetInt(string baseKey, int value, string? subKey = null) =>
        Set(baseKey, subKey, BucketValue.Integer(value));

    public bool GetBool(string baseKey, bool defaultValue, string? subKey = null)
    {
        if (!TryFind(baseKey, subKey, out BucketBase? bucket, out string fullKey))
        {
            return defaultValue;
        }
        if (bucket.TryGetValue(fullKey, out BucketValue value))
        {
            if (value.TryGetInt(out int result))
            {
                return result == 1;
            }
            KeepWrongTypeAside(fullKey, value, defaultValue);
            return defaultValue;
        }
        return m_preferences.HasKey(fullKey) ? m_preferences.GetInt(fullKey, defaultValue ? 1 : 0) == 1 : defaultValue;
    }

    /// <summary>A switch stored as something else reads as its default; the stored value is copied aside before a write can replace it.</summary>
    private void KeepWrongTypeAside(string fullKey, BucketValue value, bool defaultValue)
    {
        string backupKey = fullKey + CORRUPT_SUFFIX;
        if (m_preferences.HasKey(backupKey))
        {
            return;
        }
        m_preferences.SetString(backupKey, value.ToString());
        WritePreferences();
        m_log($"stored value {fullKey} is not a switch ({value}); reading it as {(defaultValue ? "on" : "off")}, the stored value is kept under {backupKey}");
    }

    public void SetBool(string baseKey, bool value, string? subKey = null) =>
        Set(baseKey, subKey, BucketValue.Integer(value ? 1 : 0));

    public float GetFloat(string baseKey, float defaultValue, string? subKey = null)
    {
        if (!TryFind(baseKey, subKey, out BucketBase? bucket, out string fullKey))
        {
            return defaultValue;
        }
        if (bucket.TryGetValue(fullKey, out BucketValue value))
        {
            return value.TryGetFloat(out float result) ? result : defaultValue;
        }
        return m_preferences.HasKey(fullKey) ? m_preferences.GetFloat(fullKey, defaultValue) : defaultValue;
    }

    public void SetFloat(string baseKey, float value, string? subKey = null) =>
        Set(baseKey, subKey, BucketValue.Number(value));

    public string GetString(string baseKey, string defaultValue, string? subKey = null)
    {
        if (!TryFind(baseKey, subKey, out BucketBase? bucket, out string fullKey))
        {
            return defaultValue;
        }
        if (bucket.TryGetValue(fullKey, out BucketValue value))
        {
            return value.TryGetText(out string result) ? result : defaultValue;
        }
        return m_preferences.HasKey(fullKey) ? m_preferences.GetString(fullKey, defaultValue) : defaultValue;
    }

    public void SetString(string baseKey, string value, string? subKey = null) =>
        Set(baseKey, subKey, BucketValue.Text(value));

    /// <summary>64-bit values are kept as decimal text; text that doesn't parse gives the default.</summary>
    public long GetLong(string baseKey, long defaultValue, string? subKey = null)
    {
        if (!TryFind(baseKey, subKey, out BucketBase? bucket, out string fullKey))
        {
            return defaultValue;
        }
        return bucket.TryGetValue(fullKey, out BucketValue value) && value.TryGetLong(out long result) ? result : defaultValue;
    }

    public void SetLong(string baseKey, long value, string? subKey = null) =>
        Set(baseKey, subKey, BucketValue.Text(value.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>A stored list; missing or unreadable text gives an empty list.</summary>
    public List<T> GetList<T>(string baseKey, string? subKey = null)
    {
        if (!TryFind(baseKey, subKey, out BucketBase? bucket, out string fullKey)
            || !bucket.TryGetValue(fullKey, out BucketValue value)
            || !value.TryGetText(out string text))
        {
            return [];
        }
        return SaveDataJson.ReadList<T>(text);
    }

    public void SetList<T>(string baseKey, IEnumerable<T> list, string? subKey = null) =>
        Set(baseKey, subKey, BucketValue.Text(SaveDataJson.WriteList(list)));

    /// <summary>A stored dictionary; missing or unreadable text gives an empty dictionary.</summary>
    public Dictionary<TKey, TValue> GetDictionary<TKey, TValue>(string baseKey, string? subKey = null)
        where TKey : notnull
    {
        if (!TryFind(baseKey, subKey, out BucketBase? bucket, out string fullKey)
            || !bucket.TryGetValue(fullKey, out BucketValue value)
            || !value.TryGetText(out string text))
        {
            return [];
        }
        return SaveDataJson.ReadDictionary<TKey, TValue>(text);
    }

    public void SetDictionary<TKey, TValue>(string baseKey, IDictionary<TKey, TValue> dictionary, string? subKey = null)
        where TKey : notnull =>
        Set(baseKey, subKey, BucketValue.Text(SaveDataJson.WriteDictionary(dictionary)));

    /// <summary>Removes the key. A value kept from before buckets existed goes too, so that it cannot come back as the key's value.</summary>
    public void DeleteKey(string baseKey, string? subKey = null)
    {
        if (!TryFind(baseKey, subKey, out BucketBase? bucket, out string fullKey))
        {
            return;
        }
        bucket.DeleteValue(fullKey);
        if (m_preferences.HasKey(fullKey))
        {
            m_preferences.DeleteKey(fullKey);
        }
    }

    public bool HasKey(string baseKey, string? subKey = null) =>
        TryFind(baseKey, subKey, out BucketBase? bucket, out string fullKey) && bucket.TryGetValue(fullKey, out _);

    /// <summary>Writes every changed bucket, in bucket order, then flushes the preference store.</summary>
    /// <returns>
    /// False when the file could not be written (disk full, folder gone): the reason is logged, the previous
    /// file stays as it was, and the next save tries again with everything still unsaved.
    /// </returns>
    public bool Save()
    {
        foreach (BucketBase bucket in m_buckets)
        {
            bucket.SaveIfDirty(m_preferences, m_version);
        }
        return WritePreferences();
    }

    private bool WritePreferences()
    {
        try
        {
            m_preferences.Save();
            return true;
        }
        catch (IOException e)
        {
            m_log($"the game could not be saved, the previous save is kept: {e.Message}");
            return false;
        }
    }

    private void Set(string baseKey, string? subKey, BucketValue value)
    {
        if (TryFind(baseKey, subKey, out BucketBase? bucket, out string fullKey))
        {
            bucket.SetValue(fullKey, value);
        }
    }

    private bool TryFind(string baseKey, string? subKey, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out BucketBase? bucket, out string fullKey)
    {
        bucket = m_keyBucketDict.Find(baseKey);
        fullKey = bucket == null ? "" : FullKey(baseKey, subKey);
        return bucket != null;
    }

    private void LoadBucket(BucketBase bucket)
    {
        string storageKey = bucket.GetBucketKey();
        if (m_preferences.HasKey(storageKey) && !m_preferences.HasString(storageKey))
        {
            string? aside = m_preferences.SetAside(storageKey);
            bucket.LoadEntry(null);
            m_log($"save data bucket {storageKey} is stored as something other than text; starting it empty, the stored value is kept under {aside}");
            return;
        }
        string? entry = m_preferences.HasKey(storageKey) ? m_preferences.GetString(storageKey, "") : null;
        var problems = new List<string>();
        try
        {
            bucket.LoadEntry(entry, problems);
        }
        catch (BucketEntryException e)
        {
            string? aside = m_preferences.SetAside(storageKey);
            bucket.LoadEntry(null);
            m_log($"save data bucket {storageKey} could not be read ({e.Message}); starting it empty, the stored text is kept under {aside}");
        }
        foreach (string problem in problems)
        {
            m_log($"save data bucket {storageKey}: {problem}");
        }
    }
}
