using HXCore;

namespace HXGameplay;

/// <summary>Cross-promotion counters. The game does not create this bucket and nothing reads its keys.</summary>
public sealed class XPromoBucketLLE : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_XPROMO_LLE";
    public const string IMPRESSIONS_COUNTER = "impressions_counter";
    public const string PLAYER_CREATIVES_COUNTER = "player_creatives_counter";
    public const string LAST_STORED_DAY = "last_stored_day";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(BucketKeyRegistry keyBucketDict)
    {
        keyBucketDict.Add(IMPRESSIONS_COUNTER, this);
        keyBucketDict.Add(PLAYER_CREATIVES_COUNTER, this);
        keyBucketDict.Add(LAST_STORED_DAY, this);
    }
}
