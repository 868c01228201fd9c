namespace Dreamdig.Engine;

/// <summary>Frame timing. Game logic reads these through the static <see cref="Time"/> front.</summary>
public sealed class TimeState
{
    public const float DEFAULT_FIXED_STEP = 1f / 60f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DEFAULT_FIXED_STEP;
    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; internal set; }
    /// <summary>Scaled seconds since start.</summary>
    public float TimeSinceStart { get; internal set; }
    public float UnscaledTimeSinceStart { get; internal set; }
    /// <summary>True while per-physics-step hooks run; DeltaTime then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }
    /// <summary>Longest simulated time one frame may catch up, so a stall cannot snowball.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
}
