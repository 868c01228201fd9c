using Dreamdig.Engine;
using HXCore;

namespace HXGameplay;

/// <summary>
/// The character's cosmetics: one inventory per kind of item (hats, shirts), one item of each kind worn at
/// a time. Items are bought with coins, or handed out as the player reaches their level. It wakes with the
/// service layer (after the bank) and answers to <c>Runtime.Services.Find&lt;Wardrobe&gt;()</c>.
/// </summary>
public sealed class Wardrobe : Component, IProgressRewardable
{
    public const string SHOP_DESCRIPTION = "wardrobe";

    public CharacterCosmetic[] m_items = [];

    [NonSerialized] private readonly Dictionary<string, ItemInventory> m_inventories = new(StringComparer.Ordinal);

    public IReadOnlyList<CharacterCosmetic> Items => m_items;

    /// <summary>The inventory IDs in the order their first item is listed.</summary>
    public IEnumerable<string> InventoryIds => m_inventories.Keys;

    protected override void Awake()
    {
        Runtime.Services.Add(this);
        foreach (string id in m_items.Select(i => i.m_inventoryId).Distinct(StringComparer.Ordinal))
        {
            var inventory = new ItemInventory();
            inventory.ConfigureSystem(m_items.Where(i => i.m_inventoryId == id && i.m_isDefault).Select(i => i.clientID).ToArray(), id);
            m_inventories[id] = inventory;
        }
        GameplayEvents.StageComplete += GameplayEvents_StageComplete;
        HandOutProgressRewards();
    }

    protected override void OnDestroy()
    {
        GameplayEvents.StageComplete -= GameplayEvents_StageComplete;
        Runtime.Services.Remove(this);
    }

    public ItemInventory Inventory(string inventoryId) =>
        m_inventories.TryGetValue(inventoryId, out ItemInventory? inventory)
            ? inventory
            : throw new KeyNotFoundException($"the wardrobe has no inventory '{inventoryId}'");

    public CharacterCosmetic? Find(string clientID) => Array.Find(m_items, i => i.clientID == clientID);

    public bool IsOwned(CharacterCosmetic item) => Inventory(item.m_inventoryId).HasUnlockedItem(item.clientID);

    public bool IsWorn(CharacterCosmetic item) => Inventory(item.m_inventoryId).HasEquippedItem(item.clientID);

    /// <summary>Every item worn now, in list order.</summary>
    public IEnumerable<CharacterCosmetic> Worn() => m_items.Where(IsWorn);

    /// <summary>What a press on the item's card does: wear it if owned, else buy it with coins and wear it.</summary>
    public WardrobeChoice Choose(CharacterCosmetic item)
    {
        if (IsOwned(item))
        {
            Wear(item);
            return WardrobeChoice.WORN;
        }
        if (item.IsProgressReward)
        {
            return WardrobeChoice.NOT_FOR_SALE;
        }
        BaseBank bank = BaseBank.Instance;
        if (!bank.Purchase(item.m_cost, SHOP_DESCRIPTION))
        {
            return WardrobeChoice.TOO_EXPENSIVE;
        }
        Inventory(item.m_inventoryId).UnlockItem(item.clientID);
        var record = new ShopCosmeticAnalytics(item.clientID, item.m_inventoryId, Narrow(item.m_cost), Narrow(bank.Money()), false, false);
        record.Close();
        Wear(item);
        return WardrobeChoice.BOUGHT;
    }

    /// <summary>Puts an owned item on in place of whatever of its kind was worn.</summary>
    public void Wear(CharacterCosmetic item)
    {
        ItemInventory inventory = Inventory(item.m_inventoryId);
        if (!inventory.HasUnlockedItem(item.clientID) || (inventory.HasEquippedItem(item.clientID) && inventory.GetEquippedItems().Count == 1))
        {
            return;
        }
        // A default put on unchecked may be worn without being owned, and such an item cannot be taken
        // off one by one; the announcement of the new item tells every character to dress again.
        if (inventory.GetEquippedItems().Any(id => !inventory.HasUnlockedItem(id)))
        {
            inventory.UnEquipAll();
        }
        foreach (string other in inventory.GetEquippedItems().Where(id => id != item.clientID).ToArray())
        {
            inventory.UnEquip(other);
        }
        inventory.Equip(item.clientID);
    }

    public bool HasUnlockedAllProgressRewardItems() => NextProgressReward() == null;

    public InventoryItemData? GetNextProgressRewardUnlock() => NextProgressReward();

    public void UnlockItemWithClientId(string clientID, bool equip)
    {
        CharacterCosmetic? item = Find(clientID);
        if (item == null)
        {
            return;
        }
        Inventory(item.m_inventoryId).UnlockItem(clientID);
        if (equip)
        {
            Wear(item);
        }
    }

    public void SkipItemWithClientId(string clientID)
    {
        CharacterCosmetic? item = Find(clientID);
        if (item != null)
        {
            Inventory(item.m_inventoryId).SkipItemWithClientID(clientID);
        }
    }

    private CharacterCosmetic? NextProgressReward() =>
        m_items.Where(i => i.IsProgressReward && !IsOwned(i)).OrderBy(i => i.m_unlockLevel).FirstOrDefault();

    /// <summary>Hands out every progress item whose level the player has reached (also those a save from before missed).</summary>
    private void HandOutProgressRewards()
    {
        int levelNumber = Halvix.CurrentLevel + 1;
        bool handedOut = false;
        while (NextProgressReward() is CharacterCosmetic next && next.m_unlockLevel <= levelNumber)
        {
            UnlockItemWithClientId(next.clientID, false);
            handedOut = true;
        }
        if (handedOut)
        {
            GameplayEvents.SendNewProgressRewardable(this);
        }
    }

    private static int Narrow(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private void GameplayEvents_StageComplete() => HandOutProgressRewards();
}
