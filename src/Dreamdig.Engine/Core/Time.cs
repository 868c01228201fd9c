/*
 * Forwards static reads and writes to the TimeState of whichever EngineRuntime is current at the
 * moment of access, keeping no state itself.
 */
namespace Dreamdig.Engine;

/// <summary>Static front over the running engine's frame timing.</summary>
public static class Time
{
    private static TimeState S => EngineRuntime.Current.Time;

    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value;
    }
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = Math.Max(0f, value);
    }
    public static int FrameCount => S.FrameCount;
    public static float TimeSinceStart => S.TimeSinceStart;
    public static float UnscaledTime => S.UnscaledTimeSinceStart;
    /// <summary>
    /// Additive loads reset this too: with the last successful load at 12 s, a read at 15 s gives
    /// 3.
    /// </summary>
    public static float TimeSinceLevelLoad => S.TimeSinceStart - EngineRuntime.Current.Scenes.LastLoadTime;
}
