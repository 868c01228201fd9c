using Dreamdig.Engine;

namespace HXTools;

/// <summary>Announces that a capture scene reached its ending; bound to a button or an animation event.</summary>
public sealed class CPICompletedEvent : Component
{
    public delegate void BasicDelegate();

    /// <summary>The listeners live with the running game, so two engines in one process never share them.</summary>
    public static event BasicDelegate? CPILevelComplete
    {
        add => Listeners.Complete += value;
        remove => Listeners.Complete -= value;
    }

    public static void SendLevelCompleteEvent() => Listeners.Send();

    public void TriggerCompleteEvent() => SendLevelCompleteEvent();

    private static CompleteListeners Listeners => EngineRuntime.Current.Local<CompleteListeners>();

    private sealed class CompleteListeners
    {
        public event BasicDelegate? Complete;

        public void Send() => Complete?.Invoke();
    }
}
