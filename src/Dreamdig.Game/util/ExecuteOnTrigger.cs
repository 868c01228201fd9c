using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.UI;

namespace Dreamdig.Game.Util;

/// <summary>Runs authored event lists when a collider enters, stays in or leaves its object's trigger volume.</summary>
public sealed class ExecuteOnTrigger : Component
{
    public AuthoredEvent<Collider> m_onEnterEvents = new();
    public AuthoredEvent<Collider> m_onExitEvents = new();
    public AuthoredEvent<Collider> m_onStayEvents = new();

    protected override void OnTriggerEnter(Collider other) => m_onEnterEvents.Invoke(other);

    protected override void OnTriggerStay(Collider other) => m_onStayEvents.Invoke(other);

    protected override void OnTriggerExit(Collider other) => m_onExitEvents.Invoke(other);
}
