using Dreamdig.Engine.Storage;

namespace HXCore;

/// <summary>
/// A group of base keys whose values are kept in one table and saved as one preference-store entry
/// under the bucket's storage key.
/// </summary>
public abstract class BucketBase
{
    protected readonly Dictionary<string, BucketValue> m_data = new(StringComparer.Ordinal);
    protected readonly HashSet<string> m_keysToRemove = new(StringComparer.Ordinal);
    protected readonly HashSet<string> m_keysToIgnoreOnServerLoad = new(StringComparer.Ordinal);
    protected bool m_needsSaveToDisk;
    protected bool m_recievedRecentServerData;

    /// <summary>The storage key: the name of this bucket's preference-store entry.</summary>
    public abstract string GetBucketKey();

    /// <summary>Adds each of this bucket's base keys, mapped to this bucket, to the store's registry.</summary>
    public virtual void AddKeys(BucketKeyRegistry keyBucketDict)
    {
    }

    /// <summary>Moves values into other buckets at start-up.</summary>
    public virtual void TransferAnyKeysToAnotherBucket(SaveDataManager saveDataManager)
    {
    }

    /// <summary>Deletes obsolete keys at start-up, after every bucket has transferred.</summary>
    public virtual void RemoveAnyOldKeys(SaveDataManager saveDataManager)
    {
    }

    public bool NeedsSaveToDisk => m_needsSaveToDisk;

    public IReadOnlyDictionary<string, BucketValue> Data => m_data;

    public bool TryGetValue(string fullKey, out BucketValue value) => m_data.TryGetValue(fullKey, out value);

    public void SetValue(string fullKey, BucketValue value)
    {
        m_data[fullKey] = value;
        m_needsSaveToDisk = true;
    }

    /// <returns>Whether the key was present.</returns>
    public bool DeleteValue(string fullKey)
    {
        if (!m_data.Remove(fullKey))
        {
            return false;
        }
        m_needsSaveToDisk = true;
        return true;
    }

    /// <summary>Replaces the table with a stored entry; a missing entry leaves it empty and due for its first save.</summary>
    /// <param name="problems">Where members that were kept aside inside the table are reported.</param>
    /// <exception cref="BucketEntryException">The entry does not decode; the table is then empty.</exception>
    public void LoadEntry(string? entry, List<string>? problems = null)
    {
        m_data.Clear();
        if (string.IsNullOrEmpty(entry))
        {
            // Writing even an empty table gives every bucket its entry on disk from the first save on.
            m_needsSaveToDisk = true;
            return;
        }
        foreach ((string key, BucketValue value) in BucketEntryCodec.DecodeEntry(entry, problems))
        {
            m_data[key] = value;
        }
        // Members kept aside need no save of their own: the stored entry still holds them until the game writes the bucket.
        m_needsSaveToDisk = false;
    }

    /// <summary>Writes the entry if the table changed since it was loaded or last saved.</summary>
    public void SaveIfDirty(PreferenceStore preferences, string version)
    {
        if (!m_needsSaveToDisk)
        {
            return;
        }
        preferences.SetString(GetBucketKey(), BucketEntryCodec.EncodeEntry(m_data, version));
        m_needsSaveToDisk = false;
    }
}
