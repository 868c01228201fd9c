namespace HXGameplay;

/// <summary>Something that hands out cosmetic items as the player progresses.</summary>
public interface IProgressRewardable
{
    bool HasUnlockedAllProgressRewardItems();

    /// <summary>The item the next step of progress hands out; null once everything is handed out.</summary>
    InventoryItemData? GetNextProgressRewardUnlock();

    void UnlockItemWithClientId(string clientID, bool equip);

    void SkipItemWithClientId(string clientID);
}
