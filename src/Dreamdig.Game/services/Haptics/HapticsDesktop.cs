using Dreamdig.Engine;

namespace HXCore;

/// <summary>
/// Vibration on the desktop: the engine's vibration output, which is a connected gamepad's motors in the
/// window and a recording in headless runs. Each kind of vibration is a pulse of its own strength and length.
/// </summary>
public sealed class HapticsDesktop : HapticsBase
{
    private static readonly (float Strength, float Seconds)[] s_pulses =
    [
        (0.15f, 0.03f), // SELECTION
        (0.3f, 0.04f),  // LIGHT
        (0.5f, 0.06f),  // MEDIUM
        (0.8f, 0.08f),  // HEAVY
        (0.5f, 0.1f),   // NOTIFICATION
        (0.6f, 0.12f),  // SUCCESS
        (0.7f, 0.12f),  // WARNING
        (1f, 0.15f),    // FAIL
    ];

    /// <summary>Asked afresh each time: a gamepad may be connected or pulled out while the game runs.</summary>
    public override bool IsSupported() => VibrationSystem.Current.Output.IsSupported;

    public override void Trigger(int type)
    {
        (float strength, float seconds) = s_pulses[Math.Clamp(type, 0, s_pulses.Length - 1)];
        VibrationSystem.Current.Output.Pulse(strength, seconds);
    }
}
