using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Characters;

/// <summary>A trigger volume taken once, by the first item whose identity it accepts.</summary>
public class Pickupable : Component
{
    [SerializeField] internal Item.ItemID m_attachToCharacterID = Item.ItemID.ANY_CHARACTER;
    protected int m_ragdollLayer;
    protected bool m_beenTriggered;

    public Item.ItemID AttachToCharacterID => m_attachToCharacterID;

    public bool HasBeenTriggered => m_beenTriggered;

    protected override void Awake()
    {
        // Ready before the first physics step, which comes ahead of Start for a freshly loaded stage.
        m_ragdollLayer = Layers.NameToLayer(Item.RAGDOLL_LAYER);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_beenTriggered)
        {
            return;
        }
        Item? item = Item.FromCollider(other, m_ragdollLayer);
        if (item == null || !Item.Matches(m_attachToCharacterID, item.ID))
        {
            return;
        }
        m_beenTriggered = true;
        OnTriggered(item);
    }

    /// <summary>What taking the pickup does; nothing here.</summary>
    protected virtual void OnTriggered(Item item)
    {
    }
}
