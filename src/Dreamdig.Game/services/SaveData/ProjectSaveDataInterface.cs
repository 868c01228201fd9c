using HXCore;

namespace HXGameplay;

/// <summary>The game's buckets: the gameplay sub-module's first, then the game's own, the cross-promotion rotation and the tournament.</summary>
public sealed class ProjectSaveDataInterface : SaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
        bucketsToAdd.Add(new BucketGameplaySubmodule());
        bucketsToAdd.Add(new BucketGameplay());
        bucketsToAdd.Add(new XPromoBucket());
        bucketsToAdd.Add(new BucketTournaments());
    }
}
