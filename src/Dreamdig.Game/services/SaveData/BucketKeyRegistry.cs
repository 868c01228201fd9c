namespace HXCore;

/// <summary>The store's table of base key to the one bucket that owns it.</summary>
public sealed class BucketKeyRegistry
{
    private readonly Dictionary<string, BucketBase> m_keyBucketDict = new(StringComparer.Ordinal);

    public int Count => m_keyBucketDict.Count;

    /// <exception cref="InvalidOperationException">The base key already belongs to a bucket.</exception>
    public void Add(string baseKey, BucketBase bucket)
    {
        if (m_keyBucketDict.TryGetValue(baseKey, out BucketBase? owner))
        {
            throw new InvalidOperationException(
                $"save data key \"{baseKey}\" is registered by both {owner.GetBucketKey()} and {bucket.GetBucketKey()}");
        }
        m_keyBucketDict.Add(baseKey, bucket);
    }

    public BucketBase? Find(string baseKey) => m_keyBucketDict.GetValueOrDefault(baseKey);
}
