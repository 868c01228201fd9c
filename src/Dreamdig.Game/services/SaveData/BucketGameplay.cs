using HXCore;

namespace HXGameplay;

/// <summary>The game's own bucket: a sample key and what the player has done on each stage.</summary>
public sealed class BucketGameplay : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAY";
    public const string SAMPLE_KEY = "sample_ley";
    /// <summary>1 once the stage (sub-key "level_stage", zero-based) has been won.</summary>
    public const string STAGE_DONE_KEY = "stage_done_";
    /// <summary>The most stars taken in one win of the stage (sub-key "level_stage").</summary>
    public const string STAGE_BEST_STARS_KEY = "stage_best_stars_";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(BucketKeyRegistry keyBucketDict)
    {
        keyBucketDict.Add(SAMPLE_KEY, this);
        keyBucketDict.Add(STAGE_DONE_KEY, this);
        keyBucketDict.Add(STAGE_BEST_STARS_KEY, this);
    }
}
