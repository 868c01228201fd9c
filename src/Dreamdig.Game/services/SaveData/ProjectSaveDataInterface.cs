using HXCore;

namespace HXGameplay;

/// <summary>The game's buckets: the gameplay sub-module's first, then the game's own and the cross-promotion rotation.</summary>
public sealed class ProjectSaveDataInterface : SaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
        bucketsToAdd.Add(new BucketGameplaySubmodule());
        bucketsToAdd.Add(new BucketGameplay());
        bucketsToAdd.Add(new XPromoBucket());
    }
}
