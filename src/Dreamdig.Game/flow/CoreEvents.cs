/*
 * Relays app pause and quit to listeners in two phases around the store save. Bootstrap sends the
 * high-priority event, saves, then sends the low-priority one, so a value that a low-priority
 * listener sets misses that save. The events store nothing themselves: subscribing, unsubscribing
 * and sending all reach the current runtime's Listeners through Hub.
 */
using Dreamdig.Engine;

namespace HXCore;

/// <summary>
/// The service layer's app life-cycle hub. High-priority listeners hear of a pause or quit before the
/// store saves, low-priority ones after it.
/// </summary>
public static class CoreEvents
{
    /// <summary>
    /// Both phases are also sent with false on resume, when Bootstrap does not save.
    /// </summary>
    public delegate void PauseDelegate(bool pause);

    public delegate void QuitDelegate();

    public static event PauseDelegate? highPriorityOnApplicationPause

    {

        add => AtomicDelegates.Add(ref Hub.highPriorityOnApplicationPause, value);

        remove => AtomicDelegates.Remove(ref Hub.highPriorityOnApplicationPause, value);

    }

    public static event PauseDelegate? lowPriorityOnApplicationPause
    {
        add => AtomicDelegates.Add(ref Hub.lowPriorityOnApplicationPause, value);
        remove => AtomicDelegates.Remove(ref Hub.lowPriorityOnApplicationPause, value);
    }

    public static event QuitDelegate? highPriorityOnApplicationQuit
    {
        add => AtomicDelegates.Add(ref Hub.highPriorityOnApplicationQuit, value);
        remove => AtomicDelegates.Remove(ref Hub.highPriorityOnApplicationQuit, value);
    }

    public static event QuitDelegate? lowPriorityOnApplicationQuit
    {
        add => AtomicDelegates.Add(ref Hub.lowPriorityOnApplicationQuit, value);
        remove => AtomicDelegates.Remove(ref Hub.lowPriorityOnApplicationQuit, value);
    }

    /// <summary>
    /// Listeners run before this returns, which lets their writes reach the save that follows; with
    /// none subscribed it does nothing.
    /// </summary>
    public static void SendHighPriorityOnApplicationPause(bool pause) => Hub.highPriorityOnApplicationPause?.Invoke(pause);

    public static void SendLowPriorityOnApplicationPause(bool pause) => Hub.lowPriorityOnApplicationPause?.Invoke(pause);

    public static void SendHighPriorityOnApplicationQuit() => Hub.highPriorityOnApplicationQuit?.Invoke();

    public static void SendLowPriorityOnApplicationQuit() => Hub.lowPriorityOnApplicationQuit?.Invoke();

    /// <summary>
    /// Looked up on each use, so a handler must be removed under the same runtime that it was added
    /// in.
    /// </summary>
    private static Listeners Hub => EngineRuntime.Current.Local<Listeners>();

    /// <summary>One runtime's listeners: each run has its own, so two runs never hear each other.</summary>
    private sealed class Listeners
    {
        /// <summary>
        /// A field, not a property, because the accessors pass it by ref.
        /// </summary>
        public PauseDelegate? highPriorityOnApplicationPause;
        public PauseDelegate? lowPriorityOnApplicationPause;
        public QuitDelegate? highPriorityOnApplicationQuit;
        public QuitDelegate? lowPriorityOnApplicationQuit;
    }
}
