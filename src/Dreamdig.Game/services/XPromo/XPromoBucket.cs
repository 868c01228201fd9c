using HXCore;

namespace HXGameplay;

/// <summary>Where each rotating ad keeps its current campaign and when each campaign was last shown.</summary>
public sealed class XPromoBucket : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_XPROMO";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(BucketKeyRegistry keyBucketDict)
    {
        keyBucketDict.Add(XPromoAd.CAMPAIGN_INDEX_KEY, this);
        keyBucketDict.Add(XPromoAd.CAMPAIGN_INDEX_TIMESTAMP_KEY, this);
    }
}
