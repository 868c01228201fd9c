using Dreamdig.Engine;

namespace Dreamdig.Game.Util;

/// <summary>While it exists, game time stands still; it gives the time scale back when destroyed.</summary>
public sealed class TimeStopper : Component
{
    private float m_timeScale = 1f;

    protected override void Awake()
    {
        m_timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    protected override void Update() => Time.TimeScale = 0f;

    protected override void OnDestroy()
    {
        if (EngineRuntime.HasCurrent)
        {
            Time.TimeScale = m_timeScale;
        }
    }
}
