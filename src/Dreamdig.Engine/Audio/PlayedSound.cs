namespace Dreamdig.Engine.Audio;

/// <summary>What a voice sounded like when it started: for logs and tests of headless runs.</summary>
public readonly record struct PlayedSound(int Frame, string Clip, string Source, string? Group, float Gain, float Pitch, bool Loop, bool OneShot);
