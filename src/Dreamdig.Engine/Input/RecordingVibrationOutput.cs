namespace Dreamdig.Engine;

/// <summary>Feels nothing but remembers each pulse and the frame it came in: the vibration of headless runs and tests.</summary>
public sealed class RecordingVibrationOutput : IVibrationOutput
{
    public const int HISTORY_LIMIT = 1024;

    private readonly List<VibrationPulse> m_pulses = new();

    public RecordingVibrationOutput(bool supported = true)
    {
        IsSupported = supported;
    }

    public bool IsSupported { get; set; }

    /// <summary>Every pulse asked for, oldest first (the most recent <see cref="HISTORY_LIMIT"/>).</summary>
    public IReadOnlyList<VibrationPulse> Pulses => m_pulses;

    public void Pulse(float strength, float seconds)
    {
        if (m_pulses.Count == HISTORY_LIMIT)
        {
            m_pulses.RemoveAt(0);
        }
        EngineRuntime? runtime = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
        m_pulses.Add(new VibrationPulse(runtime?.Time.FrameCount ?? 0, runtime?.Time.UnscaledTimeSinceStart ?? 0f, strength, seconds));
    }
}
