using Dreamdig.Engine;
using HXCore;

namespace HXGameplay;

/// <summary>
/// One inventory of cosmetic items (the hats of the character, say), named by client IDs: what is
/// unlocked, equipped (several may be), skipped when offered, and seen. Each set is stored under its own
/// key with the inventory ID as sub-key and saved to disk with every change; every unlock, skip, equip and
/// unequip is announced with (client ID, inventory ID).
/// </summary>
public sealed class ItemInventory
{
    public delegate void StringDelegate(string clientID, string inventoryID);

    private string m_inventoryId = "";
    private List<string> m_unlockedItems = [];
    private List<string> m_skippedItems = [];
    private List<string> m_seenItems = [];
    private List<string> m_equippedItems = [];
    private bool m_repaired;

    public static event StringDelegate? ItemEquipped
    {
        add => AtomicDelegates.Add(ref Hub.ItemEquipped, value);
        remove => AtomicDelegates.Remove(ref Hub.ItemEquipped, value);
    }

    public static event StringDelegate? ItemUnEquipped
    {
        add => AtomicDelegates.Add(ref Hub.ItemUnEquipped, value);
        remove => AtomicDelegates.Remove(ref Hub.ItemUnEquipped, value);
    }

    public static event StringDelegate? ItemUnlocked
    {
        add => AtomicDelegates.Add(ref Hub.ItemUnlocked, value);
        remove => AtomicDelegates.Remove(ref Hub.ItemUnlocked, value);
    }

    public static event StringDelegate? ItemSkipped
    {
        add => AtomicDelegates.Add(ref Hub.ItemSkipped, value);
        remove => AtomicDelegates.Remove(ref Hub.ItemSkipped, value);
    }

    public string InventoryId => m_inventoryId;

    public void ConfigureSystem(InventoryItemData defaultItem, string inventoryID) => ConfigureSystem([defaultItem], inventoryID);

    public void ConfigureSystem(InventoryItemData[] defaultItems, string inventoryID) =>
        ConfigureSystem(Array.ConvertAll(defaultItems, item => item.clientID), inventoryID);

    /// <summary>
    /// Loads the stored sets of <paramref name="inventoryID"/>. A first run unlocks, equips and marks as seen
    /// every default item; a run that finds items unlocked but none equipped equips the defaults. What that
    /// changed is written into the store, which reaches disk on its own schedule (pause, quit, the next change).
    /// </summary>
    public void ConfigureSystem(string[] defaultItems, string inventoryID)
    {
        m_inventoryId = inventoryID;
        m_repaired = false;
        m_seenItems = Load(BucketGameplaySubmodule.SEEN_ITEMS);
        m_equippedItems = Load(BucketGameplaySubmodule.EQUIPPED_ITEMS);
        m_skippedItems = Load(BucketGameplaySubmodule.SKIPPED_ITEMS);
        m_unlockedItems = Load(BucketGameplaySubmodule.UNLOCKED_ITEMS);
        bool changed = m_repaired;

        // Older saves kept a single equipped item; it is taken over when still unlocked, and the key goes either way.
        string current = Halvix.GetString(BucketGameplaySubmodule.CURRENT_COSMETIC_ITEM, "", m_inventoryId);
        if (current.Length > 0)
        {
            Equip(current);
        }
        if (Umbrella.Core.m_saveDataManager.HasKey(BucketGameplaySubmodule.CURRENT_COSMETIC_ITEM, m_inventoryId))
        {
            Umbrella.Core.DeleteKey(BucketGameplaySubmodule.CURRENT_COSMETIC_ITEM, m_inventoryId);
            changed = true;
        }

        if (m_unlockedItems.Count > 0 && m_equippedItems.Count == 0 && defaultItems.Length > 0)
        {
            m_equippedItems.AddRange(defaultItems);
            changed = true;
        }
        if (m_unlockedItems.Count == 0 && defaultItems.Length > 0)
        {
            m_unlockedItems.AddRange(defaultItems);
            m_equippedItems.AddRange(defaultItems);
            m_seenItems.AddRange(defaultItems);
            changed = true;
        }
        if (changed)
        {
            WriteSets();
        }
    }

    /// <summary>Writes the four sets and saves the store to disk at once.</summary>
    public void Save()
    {
        WriteSets();
        Halvix.Save();
    }

    private void WriteSets()
    {
        Halvix.SetList(BucketGameplaySubmodule.UNLOCKED_ITEMS, m_unlockedItems, m_inventoryId);
        Halvix.SetList(BucketGameplaySubmodule.EQUIPPED_ITEMS, m_equippedItems, m_inventoryId);
        Halvix.SetList(BucketGameplaySubmodule.SKIPPED_ITEMS, m_skippedItems, m_inventoryId);
        Halvix.SetList(BucketGameplaySubmodule.SEEN_ITEMS, m_seenItems, m_inventoryId);
    }

    /// <summary>Unlocks (and marks as seen) an item not yet unlocked; unlocking does not equip.</summary>
    public void UnlockItem(string clientID)
    {
        if (string.IsNullOrEmpty(clientID) || m_unlockedItems.Contains(clientID))
        {
            return;
        }
        m_unlockedItems.Add(clientID);
        m_seenItems.Add(clientID);
        Hub.ItemUnlocked?.Invoke(clientID, m_inventoryId);
        Save();
    }

    /// <summary>Equips an unlocked item that is not equipped yet; others stay equipped.</summary>
    public void Equip(string clientID)
    {
        if (!HasUnlockedItem(clientID) || m_equippedItems.Contains(clientID))
        {
            return;
        }
        m_equippedItems.Add(clientID);
        Save();
        Hub.ItemEquipped?.Invoke(clientID, m_inventoryId);
    }

    public void UnEquip(string clientID)
    {
        if (!HasUnlockedItem(clientID) || !m_equippedItems.Remove(clientID))
        {
            return;
        }
        Save();
        Hub.ItemUnEquipped?.Invoke(clientID, m_inventoryId);
    }

    /// <summary>Takes everything off without announcing it.</summary>
    public void UnEquipAll()
    {
        m_equippedItems.Clear();
        Save();
    }

    /// <summary>Locks an item again; it stays in the equipped and seen sets.</summary>
    public void LockItemWithClientId(string clientID)
    {
        if (m_unlockedItems.Remove(clientID))
        {
            Save();
        }
    }

    /// <summary>Records an offered item the player turned down (every time: repeats count).</summary>
    public void SkipItemWithClientID(string clientID)
    {
        if (!string.IsNullOrEmpty(clientID) && !m_unlockedItems.Contains(clientID))
        {
            m_skippedItems.Add(clientID);
            m_seenItems.Add(clientID);
            Hub.ItemSkipped?.Invoke(clientID, m_inventoryId);
        }
        Save();
    }

    public void ClearSkippedItems()
    {
        m_skippedItems.Clear();
        Save();
    }

    /// <summary>Forgets one sighting; the store hears of it with the next save.</summary>
    public void RemoveFromSeenItems(string clientID) => m_seenItems.Remove(clientID);

    public bool HasUnlockedItem(string? clientID) => !string.IsNullOrEmpty(clientID) && m_unlockedItems.Contains(clientID);

    public bool HasEquippedItem(string? clientID) => !string.IsNullOrEmpty(clientID) && m_equippedItems.Contains(clientID);

    public bool HasSkippedItem(string? clientID) => !string.IsNullOrEmpty(clientID) && m_skippedItems.Contains(clientID);

    public int NumberOfItemsUnlocked() => m_unlockedItems.Count;

    public int NumberOfCosmeticsSkipped() => m_skippedItems.Count;

    /// <summary>The live list, not a copy.</summary>
    public List<string> GetUnlockedItems() => m_unlockedItems;

    /// <summary>The live list, not a copy.</summary>
    public List<string> GetEquippedItems() => m_equippedItems;

    /// <summary>The live list, not a copy.</summary>
    public List<string> GetSeenItems() => m_seenItems;

    /// <summary>
    /// A stored set; an unreadable one counts as empty, so the inventory starts again from its defaults,
    /// but its text is first kept aside under the key with ".corrupt" added (the items can be put back by
    /// hand) and the damage is logged. Empty entries in a readable set are dropped.
    /// </summary>
    private List<string> Load(string key)
    {
        string text = Halvix.GetString(key, "", m_inventoryId);
        if (text.Length == 0)
        {
            return [];
        }
        if (SaveDataJson.TryReadList(text, out List<string> list))
        {
            m_repaired |= list.RemoveAll(string.IsNullOrEmpty) > 0;
            return list;
        }
        m_repaired = true;
        string aside = m_inventoryId + SaveDataManager.CORRUPT_SUFFIX;
        Halvix.SetString(key, text, aside);
        DebugLog.Log($"stored cosmetics '{key}{m_inventoryId}' cannot be read and count as empty; the stored text is kept under {key}{aside}");
        return [];
    }

    private static Listeners Hub => EngineRuntime.Current.Local<Listeners>();

    /// <summary>One runtime's listeners: each run has its own, so two runs never hear each other.</summary>
    private sealed class Listeners
    {
        public StringDelegate? ItemEquipped;
        public StringDelegate? ItemUnEquipped;
        public StringDelegate? ItemUnlocked;
        public StringDelegate? ItemSkipped;
    }
}
