using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>
/// The hub through which the stage's milestones are announced. Components subscribe when they are
/// created and unsubscribe when they are destroyed. Each runtime has its own listeners: the static
/// events and Send methods reach the current runtime's.
/// </summary>
/// <remarks>
/// Each event is an immutable multicast delegate: subscribe and unsubscribe build a new invocation list
/// and publish it with a compare-and-swap, so a send works on the list as it was when the send began. Listeners run in subscription order, a listener subscribed twice runs
/// twice, and unsubscribing removes the most recent matching registration (same target, same method).
/// A handler may subscribe, unsubscribe or send from inside a send; the changes affect only later sends,
/// and a nested send runs to completion before the outer send moves on.
/// </remarks>
public static class GameplayEvents
{
    public static event BasicDelegate? DummyEvent
    {
        add => AtomicDelegates.Add(ref Hub.DummyEvent, value);
        remove => AtomicDelegates.Remove(ref Hub.DummyEvent, value);
    }

    public static event BasicDelegate? ResetLevel
    {
        add => AtomicDelegates.Add(ref Hub.ResetLevel, value);
        remove => AtomicDelegates.Remove(ref Hub.ResetLevel, value);
    }

    public static event BasicDelegate? LevelLoadedEvent
    {
        add => AtomicDelegates.Add(ref Hub.LevelLoadedEvent, value);
        remove => AtomicDelegates.Remove(ref Hub.LevelLoadedEvent, value);
    }

    public static event BasicDelegate? GoalReachedEvent
    {
        add => AtomicDelegates.Add(ref Hub.GoalReachedEvent, value);
        remove => AtomicDelegates.Remove(ref Hub.GoalReachedEvent, value);
    }

    public static event BasicDelegate? LevelComplete
    {
        add => AtomicDelegates.Add(ref Hub.LevelComplete, value);
        remove => AtomicDelegates.Remove(ref Hub.LevelComplete, value);
    }

    public static event BasicDelegate? StageComplete
    {
        add => AtomicDelegates.Add(ref Hub.StageComplete, value);
        remove => AtomicDelegates.Remove(ref Hub.StageComplete, value);
    }

    public static event BasicDelegate? GameOver
    {
        add => AtomicDelegates.Add(ref Hub.GameOver, value);
        remove => AtomicDelegates.Remove(ref Hub.GameOver, value);
    }

    public static event BasicDelegate? RestartedGame
    {
        add => AtomicDelegates.Add(ref Hub.RestartedGame, value);
        remove => AtomicDelegates.Remove(ref Hub.RestartedGame, value);
    }

    public static event BasicDelegate? GameStarted
    {
        add => AtomicDelegates.Add(ref Hub.GameStarted, value);
        remove => AtomicDelegates.Remove(ref Hub.GameStarted, value);
    }

    public static event BasicDelegate? LevelGeneratedEvent
    {
        add => AtomicDelegates.Add(ref Hub.LevelGeneratedEvent, value);
        remove => AtomicDelegates.Remove(ref Hub.LevelGeneratedEvent, value);
    }

    public static event ProgressRewardableDelegate? NewProgressRewardable
    {
        add => AtomicDelegates.Add(ref Hub.NewProgressRewardable, value);
        remove => AtomicDelegates.Remove(ref Hub.NewProgressRewardable, value);
    }

    public static void SendDummyEvent() => Hub.DummyEvent?.Invoke();

    public static void SendResetLevelEvent() => Hub.ResetLevel?.Invoke();

    public static void SendLevelLoadedEvent() => Hub.LevelLoadedEvent?.Invoke();

    public static void SendGoalReachedEvent() => Hub.GoalReachedEvent?.Invoke();

    public static void SendLevelCompleteEvent() => Hub.LevelComplete?.Invoke();

    public static void SendStageCompleteEvent() => Hub.StageComplete?.Invoke();

    public static void SendGameOverEvent() => Hub.GameOver?.Invoke();

    public static void SendRestartGameEvent() => Hub.RestartedGame?.Invoke();

    public static void SendGameStartedEvent() => Hub.GameStarted?.Invoke();

    public static void SendLevelGeneratedEvent() => Hub.LevelGeneratedEvent?.Invoke();

    public static void SendNewProgressRewardable(IProgressRewardable progressRewardable) =>
        Hub.NewProgressRewardable?.Invoke(progressRewardable);

    private static Listeners Hub => EngineRuntime.Current.Local<Listeners>();

    /// <summary>One runtime's listeners: each run has its own, so two runs never hear each other.</summary>
    private sealed class Listeners
    {
        public BasicDelegate? DummyEvent;
        public BasicDelegate? ResetLevel;
        public BasicDelegate? LevelLoadedEvent;
        public BasicDelegate? GoalReachedEvent;
        public BasicDelegate? LevelComplete;
        public BasicDelegate? StageComplete;
        public BasicDelegate? GameOver;
        public BasicDelegate? RestartedGame;
        public BasicDelegate? GameStarted;
        public BasicDelegate? LevelGeneratedEvent;
        public ProgressRewardableDelegate? NewProgressRewardable;
    }
}
