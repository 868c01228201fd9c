using Dreamdig.Engine;
using HXGameplay;

namespace HXCore;

/// <summary>
/// The progress keeper's hub: a stage was started, a whole level was completed.
/// Same listener rules as <see cref="GameplayEvents"/>.
/// </summary>
public static class GameCoreEvents
{
    public static event BasicDelegate? LevelCompleted
    {
        add => AtomicDelegates.Add(ref Hub.LevelCompleted, value);
        remove => AtomicDelegates.Remove(ref Hub.LevelCompleted, value);
    }

    public static event BasicDelegate? GameStageStarted
    {
        add => AtomicDelegates.Add(ref Hub.GameStageStarted, value);
        remove => AtomicDelegates.Remove(ref Hub.GameStageStarted, value);
    }

    public static void SendLevelCompletedEvent() => Hub.LevelCompleted?.Invoke();

    public static void SendGameStageStartedEvent() => Hub.GameStageStarted?.Invoke();

    private static Listeners Hub => EngineRuntime.Current.Local<Listeners>();

    /// <summary>One runtime's listeners: each run has its own, so two runs never hear each other.</summary>
    private sealed class Listeners
    {
        public BasicDelegate? LevelCompleted;
        public BasicDelegate? GameStageStarted;
    }
}
