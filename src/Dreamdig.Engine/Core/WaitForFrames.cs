/*
 * Begin fixes a target frame count and IsDone compares the running count with it.
 */
namespace Dreamdig.Engine;

/// <summary>Waits a number of frames; yielding null waits one.</summary>
public sealed class WaitForFrames : WaitInstruction
{
    private readonly int m_frames;
    private int m_due;

    public WaitForFrames(int frames)
    {
        m_frames = Math.Max(1, frames);
    }

    /// <summary>
    /// Begun at frame 100 with 3 frames, it is due at 103.
    /// </summary>
    internal override void Begin(EngineRuntime runtime) => m_due = runtime.Time.FrameCount + m_frames;

    internal override bool IsDone(EngineRuntime runtime) => runtime.Time.FrameCount >= m_due;
}
