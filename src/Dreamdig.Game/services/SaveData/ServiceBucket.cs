namespace HXCore;

/// <summary>A bucket of the service layer itself: a storage key and a fixed list of base keys.</summary>
public sealed class ServiceBucket : BucketBase
{
    private readonly string m_storageKey;
    private readonly string[] m_keys;

    public ServiceBucket(string storageKey, params string[] keys)
    {
        m_storageKey = storageKey;
        m_keys = keys;
    }

    public override string GetBucketKey() => m_storageKey;

    public override void AddKeys(BucketKeyRegistry keyBucketDict)
    {
        foreach (string key in m_keys)
        {
            keyBucketDict.Add(key, this);
        }
    }
}
