using System.Diagnostics;

namespace Dreamdig.Engine.Rendering;

/// <summary>
/// Times each frame and the physics steps inside it, for the debug overlay. The builder adds it ahead of
/// every system with a physics step, so its step hooks bracket theirs.
/// </summary>
public sealed class FrameProfiler : IEngineSystem
{
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private long m_stepStart;
    private long m_physicsTicks;
    private long m_lastFrameStart;
    private int m_steps;

    /// <summary>Milliseconds of wall-clock time the last frame took, start of one frame's drawing to the next.</summary>
    public float FrameMilliseconds { get; private set; }

    /// <summary>Milliseconds spent in physics steps during the last frame.</summary>
    public float PhysicsMilliseconds { get; private set; }

    /// <summary>Physics steps run in the last frame.</summary>
    public int PhysicsSteps { get; private set; }

    public static FrameProfiler? For(EngineRuntime runtime) => runtime.GetSystem<FrameProfiler>();

    public void FixedStep(float dt) => m_stepStart = m_clock.ElapsedTicks;

    public void AfterFixedStep()
    {
        m_physicsTicks += m_clock.ElapsedTicks - m_stepStart;
        m_steps++;
    }

    public void PreRender(float unscaledDt)
    {
        long now = m_clock.ElapsedTicks;
        if (m_lastFrameStart != 0)
        {
            FrameMilliseconds = (float)((now - m_lastFrameStart) * 1000.0 / Stopwatch.Frequency);
        }
        m_lastFrameStart = now;
        PhysicsMilliseconds = (float)(m_physicsTicks * 1000.0 / Stopwatch.Frequency);
        PhysicsSteps = m_steps;
        m_physicsTicks = 0;
        m_steps = 0;
    }
}
