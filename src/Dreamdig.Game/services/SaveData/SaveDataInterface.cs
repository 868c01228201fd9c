using Dreamdig.Engine;

namespace HXCore;

/// <summary>The scene component through which a project hands the store its own buckets.</summary>
public abstract class SaveDataInterface : Component, SaveDataManager.IDelegate
{
    public abstract void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
}
