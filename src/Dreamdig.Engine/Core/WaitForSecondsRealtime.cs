/*
 * Begin sets a deadline on the unscaled clock, which IsDone polls.
 */
namespace Dreamdig.Engine;

/// <summary>Waits unscaled seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime : WaitInstruction
{
    private readonly float m_seconds;
    private float m_due;

    public WaitForSecondsRealtime(float seconds)
    {
        m_seconds = seconds;
    }

    internal override void Begin(EngineRuntime runtime) => m_due = runtime.Time.UnscaledTimeSinceStart + m_seconds;

    /// <summary>
    /// The small margin accepts a clock that lands a rounding error short of the deadline.
    /// </summary>
    internal override bool IsDone(EngineRuntime runtime) => runtime.Time.UnscaledTimeSinceStart + 1e-5f >= m_due;
}
