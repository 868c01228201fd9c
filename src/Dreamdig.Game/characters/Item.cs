using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Characters;

/// <summary>
/// An identity that goals and pickups look for: a character, a prop, or a wildcard for either group.
/// Characters and balls are items; a plain prop carries this component as it is.
/// </summary>
public class Item : Component
{
    /// <summary>Stored by number in authored scenes: never renumber.</summary>
    public enum ItemID
    {
        CHARACTER_0 = 0,
        CHARACTER_1 = 1,
        CHARACTER_2 = 2,
        CHARACTER_3 = 3,
        CHARACTER_4 = 4,
        PROP_0 = 5,
        PROP_1 = 6,
        PROP_2 = 7,
        PROP_3 = 8,
        PROP_4 = 9,
        ANY_CHARACTER = 10,
        ANY_PROP = 11,
    }

    public const string RAGDOLL_LAYER = "Ragdoll";

    [SerializeField] internal ItemID m_itemID = ItemID.CHARACTER_0;

    public ItemID ID
    {
        get => m_itemID;
        set => m_itemID = value;
    }

    public bool MatchesID(ItemID id) => Matches(id, m_itemID);

    /// <summary>
    /// Whether an arriving identity satisfies a wanted one. Symmetric: a wildcard on either side takes any
    /// member of its own group, and never one of the other group.
    /// </summary>
    public static bool Matches(ItemID wanted, ItemID arriving)
    {
        return wanted == arriving
            || (wanted == ItemID.ANY_CHARACTER && IsACharacter(arriving))
            || (wanted == ItemID.ANY_PROP && IsAProp(arriving))
            || (IsACharacter(wanted) && arriving == ItemID.ANY_CHARACTER)
            || (IsAProp(wanted) && arriving == ItemID.ANY_PROP);
    }

    /// <summary>Called by every goal this item enters before the goal is complete.</summary>
    public virtual void ReachedGoal()
    {
    }

    /// <summary>
    /// The item a collider stands for. A ragdoll's limbs are separate bodies on the ragdoll layer: their
    /// item is the character that owns the ragdoll they belong to. Anything else must carry its item itself.
    /// </summary>
    public static Item? FromCollider(Collider collider, int ragdollLayer)
    {
        GameObject go = collider.GameObject;
        if (go.Layer == ragdollLayer)
        {
            RagDoll? ragdoll = go.GetComponentInParent<RagDoll>();
            return ragdoll != null ? ragdoll.Pawn() : null;
        }
        Item? item = go.GetComponent<Item>();
        return item != null ? item : null;
    }

    private static bool IsACharacter(ItemID id) => id is >= ItemID.CHARACTER_0 and <= ItemID.CHARACTER_4;

    private static bool IsAProp(ItemID id) => id is >= ItemID.PROP_0 and <= ItemID.PROP_4;
}
