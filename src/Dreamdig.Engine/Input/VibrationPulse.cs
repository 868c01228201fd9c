namespace Dreamdig.Engine;

/// <summary>One pulse as a recording output saw it: when (frame and real seconds since start), how strong, how long.</summary>
public readonly record struct VibrationPulse(int Frame, float RealTime, float Strength, float Seconds);
