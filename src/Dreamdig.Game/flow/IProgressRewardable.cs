namespace HXGameplay;

/// <summary>Something that hands out cosmetic items as the player progresses.</summary>
public interface IProgressRewardable
{
    bool HasUnlockedAllProgressRewardItems();

    InventoryItemData GetNextProgressRewardUnlock();

    void UnlockItemWithClientId(string clientID, bool equip);

    void SkipItemWithClientId(string clientID);
}
