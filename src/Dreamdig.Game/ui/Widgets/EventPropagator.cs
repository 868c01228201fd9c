using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXUserInterface;

/// <summary>Passes an animation event's name on to an authored event list.</summary>
public sealed class EventPropagator : Component
{
    public AuthoredEvent<string> m_event = new();

    public void PropagateEvent(string eventName) => m_event.Invoke(eventName);
}
