namespace Dreamdig.Engine;

/// <summary>Waits scaled game seconds: it stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds : WaitInstruction
{
    private readonly float m_seconds;
    private float m_due;

    public WaitForSeconds(float seconds)
    {
        m_seconds = seconds;
    }

    internal override void Begin(EngineRuntime runtime) => m_due = runtime.Time.TimeSinceStart + m_seconds;

    internal override bool IsDone(EngineRuntime runtime) => runtime.Time.TimeSinceStart + 1e-5f >= m_due;
}
