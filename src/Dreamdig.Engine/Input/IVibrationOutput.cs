namespace Dreamdig.Engine;

/// <summary>Something that can shake in the player's hands: a gamepad's motors, or nothing at all.</summary>
public interface IVibrationOutput
{
    /// <summary>Whether a pulse can be felt now.</summary>
    bool IsSupported { get; }

    /// <summary>One pulse of <paramref name="strength"/> (0 to 1) for <paramref name="seconds"/>.</summary>
    void Pulse(float strength, float seconds);
}
