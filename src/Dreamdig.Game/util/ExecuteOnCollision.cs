using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.UI;

namespace Dreamdig.Game.Util;

/// <summary>Runs authored event lists when its object's colliders start, keep and stop touching others.</summary>
public sealed class ExecuteOnCollision : Component
{
    public AuthoredEvent<Collision>? m_onEnterEvents;
    public AuthoredEvent<Collision>? m_onExitEvents;
    public AuthoredEvent<Collision> m_onStayEvents = new();

    protected override void OnCollisionEnter(Collision collision) => m_onEnterEvents?.Invoke(collision);

    protected override void OnCollisionStay(Collision collision) => m_onStayEvents.Invoke(collision);

    protected override void OnCollisionExit(Collision collision) => m_onExitEvents?.Invoke(collision);
}
