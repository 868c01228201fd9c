using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Characters;

/// <summary>A trigger around a standing character: anything heavy and fast that enters it knocks the character over.</summary>
public sealed class ImpactDetector : Component
{
    [SerializeField] internal Pawn? m_pawn = null;
    [SerializeField] internal float m_momentumFallOverThreshold = 100f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_pawn == null || !m_pawn.IsStanding)
        {
            return;
        }
        Rigidbody? body = other.GetComponentInParent<Rigidbody>();
        if (body == null)
        {
            return;
        }
        if (body.Velocity.Length() * body.Mass > m_momentumFallOverThreshold)
        {
            m_pawn.FallOver();
        }
    }
}
