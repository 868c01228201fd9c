namespace Dreamdig.Engine.Physics;

/// <summary>
/// Calls the trigger and contact hooks on both sides of each pair: the components of the collider's
/// object, and of its body's object when that is another one. Like the hooks' usual contract, a disabled
/// component still hears about contacts, so it can re-enable itself; a destroyed side hears nothing.
/// </summary>
internal sealed class PhysicsEventDispatcher
{
    private readonly List<Component> m_receivers = new();

    public void Dispatch(List<PhysicsEvent> events)
    {
        foreach (PhysicsEvent e in events)
        {
            Deliver(e.Kind, e.A, e.B, e.ForA);
            Deliver(e.Kind, e.B, e.A, e.ForB);
        }
    }

    private void Deliver(PhysicsEventKind kind, Collider self, Collider other, Collision? collision)
    {
        if (self.IsDestroyed)
        {
            return;
        }
        GameObject owner = self.GameObject;
        Collect(owner);
        GameObject? bodyObject = self.m_body?.Owner?.GameObject;
        if (bodyObject != null && !ReferenceEquals(bodyObject, owner))
        {
            Collect(bodyObject);
        }
        foreach (Component component in m_receivers)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TRIGGER_ENTER:
                        component.OnTriggerEnter(other);
                        break;
                    case PhysicsEventKind.TRIGGER_STAY:
                        component.OnTriggerStay(other);
                        break;
                    case PhysicsEventKind.TRIGGER_EXIT:
                        component.OnTriggerExit(other);
                        break;
                    case PhysicsEventKind.COLLISION_ENTER:
                        component.OnCollisionEnter(collision!);
                        break;
                    case PhysicsEventKind.COLLISION_STAY:
                        component.OnCollisionStay(collision!);
                        break;
                    default:
                        component.OnCollisionExit(collision!);
                        break;
                }
            }
            catch (Exception ex)
            {
                EngineRuntime.ReportHookException(component, ex);
            }
        }
        m_receivers.Clear();
    }

    private void Collect(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        foreach (Component component in go.ComponentList)
        {
            m_receivers.Add(component);
        }
    }
}
