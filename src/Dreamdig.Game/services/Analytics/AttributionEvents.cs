using Dreamdig.Engine;

namespace HXCore;

/// <summary>An attribution event the bridge prepared, with its parameter set, announced to whoever listens.</summary>
public static class AttributionEvents
{
    public delegate void AttributionRegisteredDelegate(string eventName, IReadOnlyDictionary<string, string> parameters);

    public static event AttributionRegisteredDelegate? AttributionRegisteredEvent
    {
        add => AtomicDelegates.Add(ref Hub.AttributionRegisteredEvent, value);
        remove => AtomicDelegates.Remove(ref Hub.AttributionRegisteredEvent, value);
    }

    public static void SendAttributionRegisteredEvent(string eventName, IReadOnlyDictionary<string, string> parameters) =>
        Hub.AttributionRegisteredEvent?.Invoke(eventName, parameters);

    private static Listeners Hub => EngineRuntime.Current.Local<Listeners>();

    /// <summary>One runtime's listeners: each run has its own, so two runs never hear each other.</summary>
    private sealed class Listeners
    {
        public AttributionRegisteredDelegate? AttributionRegisteredEvent;
    }
}
