namespace HXGameplay;

/// <summary>
/// The process-wide hub through which the stage's milestones are announced. Components subscribe
/// when they are created and unsubscribe when they are destroyed.
/// </summary>
/// <remarks>
/// Each event is a field-like C# event over an immutable multicast delegate: subscribe and unsubscribe
/// build a new invocation list and publish it with a compare-and-swap, so a send works on the list as
/// it was when the send began. Listeners run in subscription order, a listener subscribed twice runs
/// twice, and unsubscribing removes the most recent matching registration (same target, same method).
/// A handler may subscribe, unsubscribe or send from inside a send; the changes affect only later sends,
/// and a nested send runs to completion before the outer send moves on.
/// </remarks>
public static class GameplayEvents
{
    public static event BasicDelegate? DummyEvent;
    public static event BasicDelegate? ResetLevel;
    public static event BasicDelegate? LevelLoadedEvent;
    public static event BasicDelegate? GoalReachedEvent;
    public static event BasicDelegate? LevelComplete;
    public static event BasicDelegate? StageComplete;
    public static event BasicDelegate? GameOver;
    public static event BasicDelegate? RestartedGame;
    public static event BasicDelegate? GameStarted;
    public static event BasicDelegate? LevelGeneratedEvent;
    public static event ProgressRewardableDelegate? NewProgressRewardable;

    public static void SendDummyEvent() => DummyEvent?.Invoke();

    public static void SendResetLevelEvent() => ResetLevel?.Invoke();

    public static void SendLevelLoadedEvent() => LevelLoadedEvent?.Invoke();

    public static void SendGoalReachedEvent() => GoalReachedEvent?.Invoke();

    public static void SendLevelCompleteEvent() => LevelComplete?.Invoke();

    public static void SendStageCompleteEvent() => StageComplete?.Invoke();

    public static void SendGameOverEvent() => GameOver?.Invoke();

    public static void SendRestartGameEvent() => RestartedGame?.Invoke();

    public static void SendGameStartedEvent() => GameStarted?.Invoke();

    public static void SendLevelGeneratedEvent() => LevelGeneratedEvent?.Invoke();

    public static void SendNewProgressRewardable(IProgressRewardable progressRewardable) =>
        NewProgressRewardable?.Invoke(progressRewardable);
}
