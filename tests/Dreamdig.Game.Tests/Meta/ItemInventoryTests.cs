/*
 * Exercises ItemInventory on top of the bucket store, comparing three views of the same state: the
 * inventory's own lists, the lists held in the store, and the events it raises. A test usually
 * configures an inventory with default item ids, changes it, then restarts the service layer and
 * configures a new instance, so what the second instance reports must have come from storage. The
 * four event handlers write to one list, which lets a test check both the order and the absence of
 * announcements. The stored keys are combined with an inventory id, so one store can hold several
 * inventories.
 */
using Dreamdig.Engine;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using Keys = HXGameplay.BucketGameplaySubmodule;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>The cosmetic inventory over the real bucket store: first runs, migration, changes, events and damaged sets.</summary>
public sealed class ItemInventoryTests : FlowTestBase
{
    /// <summary>
    /// Id given to the inventory, passed as the second event argument and used to tell its stored
    /// keys from those of other inventories.
    /// </summary>
    private const string ID = "hats";

    /// <summary>
    /// Announcements in the order they were raised, one line each. An empty list therefore proves
    /// that a step was silent.
    /// </summary>
    private readonly List<string> m_heard = [];

    public ItemInventoryTests()
    {
        // The events are static, so these subscriptions would outlive the test object if Dispose
        // did not remove them.
        ItemInventory.ItemEquipped += OnEquipped;
        ItemInventory.ItemUnEquipped += OnUnEquipped;
        ItemInventory.ItemUnlocked += OnUnlocked;
        ItemInventory.ItemSkipped += OnSkipped;
    }

    public override void Dispose()
    {
        ItemInventory.ItemEquipped -= OnEquipped;
        ItemInventory.ItemUnEquipped -= OnUnEquipped;
        ItemInventory.ItemUnlocked -= OnUnlocked;
        ItemInventory.ItemSkipped -= OnSkipped;
        base.Dispose();
    }

    private void OnEquipped(string id, string inventory) => m_heard.Add($"equipped {id} {inventory}");

    private void OnUnEquipped(string id, string inventory) => m_heard.Add($"unequipped {id} {inventory}");

    private void OnUnlocked(string id, string inventory) => m_heard.Add($"unlocked {id} {inventory}");

    private void OnSkipped(string id, string inventory) => m_heard.Add($"skipped {id} {inventory}");

    private static ItemInventory Configured(params string[] defaults)
    {
        var inventory = new ItemInventory();
        inventory.ConfigureSystem(defaults, ID);
        return inventory;
    }

    /// <summary>What a restart finds: the saved file read by a new service layer.</summary>
    private ItemInventory AfterRestart(params string[] defaults)
    {
        // The new inventory starts with nothing in memory from the old one, so a change that was
        // not stored cannot show up after this.
        Services.Restart();
        return Configured(defaults);
    }

    /// <summary>
    /// Reads the list from the store rather than from the inventory, which shows whether a change
    /// has been written or is held in memory.
    /// </summary>
    private static List<string> Stored(string key) => Halvix.GetList<string>(key, ID);

    [Fact]
    public void A_first_configuration_unlocks_equips_and_shows_the_defaults_and_saves_them()
    {
        ItemInventory inventory = Configured("A", "B");

        Assert.Equal(["A", "B"], inventory.GetUnlockedItems());
        Assert.Equal(["A", "B"], inventory.GetEquippedItems());
        Assert.Equal(["A", "B"], inventory.GetSeenItems());
        // Unlocking and equipping defaults during configuration is silent; the events report later
        // changes.
        Assert.Empty(m_heard);

        ItemInventory restarted = AfterRestart("A", "B");
        Assert.Equal(["A", "B"], restarted.GetUnlockedItems());
        Assert.Equal(["A", "B"], restarted.GetEquippedItems());
    }

    [Fact]
    public void Unlock_equip_and_unequip_are_announced_and_survive_a_restart()
    {
        ItemInventory inventory = Configured("A");

        inventory.UnlockItem("C");
        // The repeated unlock and the repeated equip below must add neither a second entry nor a
        // second event.
        inventory.UnlockItem("C");
        inventory.Equip("C");
        inventory.Equip("C");
        inventory.UnEquip("A");
        // An item that was not unlocked cannot be equipped, and the attempt raises no event.
        inventory.Equip("locked");

        Assert.Equal(["unlocked C hats", "equipped C hats", "unequipped A hats"], m_heard);
        ItemInventory restarted = AfterRestart("A");
        Assert.Equal(["A", "C"], restarted.GetUnlockedItems());
        Assert.Equal(["C"], restarted.GetEquippedItems());
        Assert.Equal(["A", "C"], restarted.GetSeenItems());
    }

    [Fact]
    public void With_everything_unequipped_a_later_configuration_equips_its_defaults_unchecked()
    {
        // UnEquipAll takes off A without raising the unequipped event that UnEquip would raise.
        Configured("A").UnEquipAll();
        Assert.Empty(m_heard);

        // The stored unlocked set still holds A, so it is kept and C is not added. The stored
        // equipped set is empty, so the defaults fill it, which leaves C worn but not unlocked.
        ItemInventory later = AfterRestart("C");

        Assert.Equal(["A"], later.GetUnlockedItems());
        Assert.Equal(["C"], later.GetEquippedItems());
        Assert.True(later.HasEquippedItem("C"));
        Assert.False(later.HasUnlockedItem("C"));
    }

    [Theory]
    [InlineData("B", true)]
    [InlineData("never-unlocked", false)]
    public void An_old_single_equipped_item_is_taken_over_when_unlocked_and_its_key_goes_either_way(string old, bool equipped)
    {
        ItemInventory first = Configured("A");
        first.UnlockItem("B");
        // Written after the first configuration, so the inventory created after the restart is the
        // one that meets the old key.
        Halvix.SetString(Keys.CURRENT_COSMETIC_ITEM, old, ID);

        ItemInventory inventory = AfterRestart("A");

        Assert.Equal(equipped, inventory.HasEquippedItem(old));
        Assert.True(inventory.HasEquippedItem("A"));
        // The key is removed for both rows, whether or not its item could be equipped, so the
        // takeover cannot repeat at the next start.
        Assert.False(Umbrella.Core.m_saveDataManager.HasKey(Keys.CURRENT_COSMETIC_ITEM, ID));
        Assert.False(AfterRestart("A").HasEquippedItem("never-unlocked"));
    }

    [Fact]
    public void Skipping_a_locked_item_twice_counts_twice_and_skipping_an_unlocked_one_changes_nothing()
    {
        ItemInventory inventory = Configured("A");

        inventory.SkipItemWithClientID("X");
        inventory.SkipItemWithClientID("X");
        inventory.SkipItemWithClientID("A");
        // An empty id is ignored: it adds nothing to the count, the seen list or the events.
        inventory.SkipItemWithClientID("");

        Assert.Equal(2, inventory.NumberOfCosmeticsSkipped());
        Assert.Equal(["X", "X"], Stored(Keys.SKIPPED_ITEMS));
        // Seen items form a list with repeats, not a set: A comes from the defaults and each of
        // the two skips adds another X.
        Assert.Equal(["A", "X", "X"], inventory.GetSeenItems());
        Assert.Equal(["skipped X hats", "skipped X hats"], m_heard);
        Assert.True(inventory.HasSkippedItem("X"));

        inventory.ClearSkippedItems();
        Assert.Equal(0, inventory.NumberOfCosmeticsSkipped());
        Assert.Empty(Stored(Keys.SKIPPED_ITEMS));
    }

    [Fact]
    public void A_locked_item_stays_worn_and_seen_and_a_forgotten_sighting_waits_for_the_next_save()
    {
        ItemInventory inventory = Configured("A");
        inventory.UnlockItem("B");
        inventory.Equip("B");

        inventory.LockItemWithClientId("B");
        // Locking B is written at once, whereas forgetting the sighting of A changes memory alone.
        // The stored seen list keeps both until Save writes it as B.
        inventory.RemoveFromSeenItems("A");

        Assert.Equal(["A"], Stored(Keys.UNLOCKED_ITEMS));
        // Locking takes B out of the unlocked list and leaves the equipped one untouched, so an
        // equipped item is not necessarily unlocked.
        Assert.Equal(["A", "B"], Stored(Keys.EQUIPPED_ITEMS));
        Assert.Equal(["A", "B"], Stored(Keys.SEEN_ITEMS));
        inventory.Save();
        Assert.Equal(["B"], Stored(Keys.SEEN_ITEMS));
        Assert.Equal(1, inventory.NumberOfItemsUnlocked());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Questions_about_no_item_are_answered_no(string? id)
    {
        ItemInventory inventory = Configured("A");

        Assert.False(inventory.HasUnlockedItem(id));
        Assert.False(inventory.HasEquippedItem(id));
        Assert.False(inventory.HasSkippedItem(id));
    }

    [Fact]
    public void The_asset_forms_pass_the_client_ids_in_order()
    {
        var inventory = new ItemInventory();
        // The asset overload uses each clientID as the item id and keeps the order of the array.
        inventory.ConfigureSystem([new InventoryItemData { clientID = "red" }, new InventoryItemData { clientID = "blue" }], ID);
        Assert.Equal(["red", "blue"], inventory.GetEquippedItems());

        var single = new ItemInventory();
        single.ConfigureSystem(new InventoryItemData { clientID = "cap" }, "caps");
        Assert.Equal(["cap"], single.GetUnlockedItems());
        Assert.Equal("caps", single.InventoryId);
    }

    [Fact]
    public void Inventories_keep_their_sets_apart_by_id()
    {
        Configured("A").UnlockItem("B");
        var shirts = new ItemInventory();
        shirts.ConfigureSystem(["plain"], "shirts");

        Assert.Equal(["plain"], shirts.GetUnlockedItems());
        // A new instance without a restart reads the same store, so B is still there and the
        // shirts default has not leaked in.
        Assert.Equal(["A", "B"], Configured("A").GetUnlockedItems());
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"savedList\": [1, 2]}")]
    [InlineData("{\"other\": []}")]
    public void A_damaged_unlocked_set_starts_from_the_defaults_and_its_text_is_kept_aside(string damaged)
    {
        ItemInventory first = Configured("A");
        first.UnlockItem("bought");
        // Replaces the stored list with text that is not JSON, has numbers in place of strings, or
        // lacks the savedList property.
        Halvix.SetString(Keys.UNLOCKED_ITEMS, damaged, ID);
        // Clears earlier messages so that the line found below must come from reading the damaged
        // set.
        DebugLog.ClearRecent();

        ItemInventory inventory = AfterRestart("A");

        // The earlier unlock of "bought" is gone from the list, since the damaged text replaced
        // the set that held it.
        Assert.Equal(["A"], inventory.GetUnlockedItems());
        Assert.Equal(damaged, Halvix.GetString(Keys.UNLOCKED_ITEMS, "", ID + SaveDataManager.CORRUPT_SUFFIX));
        Assert.Contains(DebugLog.Recent, l => l.Contains(Keys.UNLOCKED_ITEMS + ID) && l.Contains("cannot be read"));
        // The defaults are written back under the normal key, so the next start finds a readable
        // set.
        Assert.Equal(["A"], Stored(Keys.UNLOCKED_ITEMS));
    }

    [Fact]
    public void Empty_entries_in_a_stored_set_are_dropped()
    {
        Configured("A");
        // Of the three entries, the empty string and the null are dropped and A remains, so the
        // set does not count as empty.
        Halvix.SetString(Keys.EQUIPPED_ITEMS, "{\"savedList\": [\"A\", \"\", null]}", ID);

        Assert.Equal(["A"], AfterRestart("A").GetEquippedItems());
    }
}
