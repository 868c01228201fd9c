using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;

namespace HXGameplay;

/// <summary>
/// A cosmetic of the character as the wardrobe offers it: its inventory (one item of each is worn), its
/// price in coins or the level that hands it out, and its look: a material put in place of one of the
/// character's own (a shirt colour), a template worn on one of its attach points (a hat), or both.
/// </summary>
public sealed class CharacterCosmetic : InventoryItemData
{
    public string m_displayName = "";
    public string m_inventoryId = "";
    public bool m_isDefault;
    public long m_cost;
    /// <summary>Above 0, the item is not sold: it is handed out when the player reaches this level (counted from 1).</summary>
    public int m_unlockLevel;
    public Material? m_replaces;
    public Material? m_material;
    public GameObject? m_worn;
    public Attachable.AttachPosition m_wornOn = Attachable.AttachPosition.HEAD;

    public bool IsProgressReward => m_unlockLevel > 0;

    protected override void OnLoaded()
    {
        base.OnLoaded();
        if (string.IsNullOrWhiteSpace(m_inventoryId))
        {
            throw new ContentException(Name, null, nameof(m_inventoryId), "a cosmetic needs the inventory it belongs to");
        }
        if (m_cost < 0)
        {
            throw new ContentException(Name, null, nameof(m_cost), "a price cannot be negative");
        }
        if ((m_replaces == null) != (m_material == null))
        {
            throw new ContentException(Name, null, m_replaces == null ? nameof(m_replaces) : nameof(m_material),
                "a material swap needs both the character's material it replaces and the one it puts in its place");
        }
        if (m_isDefault && (m_cost > 0 || IsProgressReward))
        {
            throw new ContentException(Name, null, nameof(m_isDefault), "a default item is owned from the start, so it has no price and no unlock level");
        }
    }
}
