namespace Dreamdig.Engine.Audio;

/// <summary>
/// One sound being played: a source's clip or one of its overlapping one-shots. The engine keeps its
/// time, so headless runs know what plays and when it ends; an output only has to make it heard.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, float delay)
    {
        Id = Interlocked.Increment(ref source.Runtime.Local<VoiceNumbers>().Last);
        Source = source;
        Clip = clip;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
        Delay = delay;
    }

    /// <summary>The voice's number in its runtime, from 1 in the order voices were made.</summary>
    public int Id { get; }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    /// <summary>An overlapping one-shot rather than the source's own clip.</summary>
    public bool IsOneShot { get; }

    /// <summary>A one-shot's loudness factor; 1 for the source's own clip.</summary>
    public float VolumeScale { get; }

    /// <summary>Seconds still to wait before the sound starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Has started (its delay is over) and is heard unless paused.</summary>
    public bool Started { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    public bool Paused { get; internal set; }

    public bool Finished { get; internal set; }

    public bool Loop => !IsOneShot && Source.Loop;

    public float Pitch => Source.Pitch;

    /// <summary>Final loudness: the source's volume (for its own clip), the one-shot scale, the group's volume and mute.</summary>
    public float Gain => Source.Mute ? 0f : Source.Volume * VolumeScale * (Source.OutputAudioMixerGroup?.EffectiveVolume ?? 1f);

    public string? GroupName => Source.OutputAudioMixerGroup?.Name;

    /// <summary>Whatever the output keeps for this voice (a device sound handle).</summary>
    public object? OutputState { get; set; }

    internal float LastGain { get; set; } = float.NaN;

    internal float LastPitch { get; set; } = float.NaN;

    public override string ToString() => $"{Clip.Name} ({(IsOneShot ? "one-shot" : "clip")} on {Source.GameObject.Name})";

    private sealed class VoiceNumbers
    {
        public int Last;
    }
}
