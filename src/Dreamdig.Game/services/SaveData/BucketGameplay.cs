using HXCore;

namespace HXGameplay;

/// <summary>The game's own bucket; it holds one sample key.</summary>
public sealed class BucketGameplay : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAY";
    public const string SAMPLE_KEY = "sample_ley";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(BucketKeyRegistry keyBucketDict) => keyBucketDict.Add(SAMPLE_KEY, this);
}
