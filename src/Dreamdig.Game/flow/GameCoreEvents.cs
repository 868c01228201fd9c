using HXGameplay;

namespace HXCore;

/// <summary>
/// The progress keeper's hub: a stage was started, a whole level was completed.
/// Same listener rules as <see cref="GameplayEvents"/>.
/// </summary>
public static class GameCoreEvents
{
    public static event BasicDelegate? LevelCompleted;
    public static event BasicDelegate? GameStageStarted;

    public static void SendLevelCompletedEvent() => LevelCompleted?.Invoke();

    public static void SendGameStageStartedEvent() => GameStageStarted?.Invoke();
}
