using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;

namespace Dreamdig.Game.Devices;

/// <summary>
/// Makes the stage's first character the leader of the <see cref="FlockLead"/> beside it, once the character is
/// spawned: the flock follows its hips, standing or tumbling.
/// </summary>
public sealed class CharacterFlockLeader : Component, IFlockLead
{
    [NonSerialized] private FlockLead? m_lead;
    [NonSerialized] private Rigidbody? m_hips;

    public Pawn? Character { get; private set; }

    protected override void Awake()
    {
        m_lead = GetComponent<FlockLead>();
        if (m_lead == null)
        {
            DebugLog.Log($"character flock leader '{GameObject.HierarchyPath}' has no FlockLead on its object; nobody follows");
        }
    }

    protected override void Update()
    {
        if (m_lead == null || Character != null)
        {
            return;
        }
        Pawn? pawn = StageCharacter.FirstOf(this);
        Rigidbody? hips = pawn?.Puppet?.Muscles.Count > 0 ? pawn.Puppet.Muscles[0].Rigidbody : null;
        if (pawn == null || hips == null)
        {
            return;
        }
        Character = pawn;
        m_hips = hips;
        m_lead.RegisterFlockable(this);
    }

    public Vector3 GetVelocity() => m_hips != null ? m_hips.Velocity : Vector3.Zero;

    public Transform GetTransform() => m_hips != null ? m_hips.Transform : Transform;
}
