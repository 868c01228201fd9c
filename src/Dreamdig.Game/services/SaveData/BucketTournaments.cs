using HXCore;

namespace HXGameplay;

/// <summary>The tournament keys: the current tournament, its rounds and competitors, and the highest one beaten.</summary>
public sealed class BucketTournaments : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_TOURNAMENT";

    public static readonly string[] KEYS =
    [
        "CURRENT_TOURNAMENT_INDEX", "HIGHEST_BEATEN_TOURNAMENT_INDEX", "CURRENT_TOURNAMENT_TITLE",
        "CURRENT_TOURNAMENT_ELIMINATION_AMOUNT", "CURRENT_TOURNAMENT_CURRENT_ROUND",
        "CURRENT_TOURNAMENT_FINAL_ROUND", "CURRENT_TOURNAMENT_COMPETITORS",
        // The game's own: where the campaign stood when a round began, -1 when no round runs.
        "TOURNAMENT_RETURN_LEVEL", "TOURNAMENT_RETURN_STAGE",
    ];

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(BucketKeyRegistry keyBucketDict)
    {
        foreach (string key in KEYS)
        {
            keyBucketDict.Add(key, this);
        }
    }
}
