using Dreamdig.Engine;
using HXGameplay;

namespace HXUserInterface;

/// <summary>
/// The play clock on the game screen: it counts up from the moment the screen shows (play starts) and
/// stops when a goal is reached or the stage is lost, so the player sees how long the dig took. It runs on
/// game time, so the pause menu stops it too.
/// </summary>
public sealed class StageTimer : Component
{
    public TimerWidget? m_timer;

    public float Seconds => m_timer != null ? m_timer.GetTime() : 0f;

    protected override void Awake()
    {
        GameplayEvents.GoalReachedEvent += GameplayEvents_GoalReachedEvent;
        GameplayEvents.GameOver += GameplayEvents_GameOver;
    }

    protected override void Start()
    {
        m_timer ??= GetComponent<TimerWidget>();
        m_timer?.StartTimer();
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GoalReachedEvent -= GameplayEvents_GoalReachedEvent;
        GameplayEvents.GameOver -= GameplayEvents_GameOver;
    }

    private void GameplayEvents_GoalReachedEvent() => m_timer?.PauseTimer();

    private void GameplayEvents_GameOver() => m_timer?.PauseTimer();
}
