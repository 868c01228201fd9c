using Dreamdig.Engine;
using Dreamdig.Engine.Audio;
using Dreamdig.Game.Util;

namespace HXCore;

/// <summary>
/// One numbered playback channel: a source on its own persistent object, routed to one mixer group.
/// A clip played on a busy channel without force is dropped, and the channel keeps its old callback.
/// </summary>
public sealed class AudioChannel : Component
{
    private float m_baseVolume = 1f;
    private AudioSource? m_audioSource;
    private Action? m_callback;
    private AudioMixerGroup? m_audioMixerGroup;

    public AudioSource Source => m_audioSource ?? throw new InvalidOperationException($"audio channel {Name} was never initialised");

    public AudioMixerGroup? Group => m_audioMixerGroup;

    /// <summary>The loudness each accepted clip starts at, times the clip's own volume.</summary>
    public float BaseVolume
    {
        get => m_baseVolume;
        set => m_baseVolume = Mathf.Clamp01(value);
    }

    /// <summary>What runs one clip length after the last accepted play.</summary>
    public Action? Callback => m_callback;

    public void Initialise(AudioMixerGroup group)
    {
        m_audioMixerGroup = group;
        m_audioSource = GameObject.AddComponent<AudioSource>();
        m_audioSource.OutputAudioMixerGroup = group;
    }

    /// <summary>Plays the clip after <paramref name="delay"/> samples; false when the channel was busy and not forced.</summary>
    public bool Play(AudioClipReference clipRef, AudioClip clip, ulong delay, bool force, bool looping, Action? callback, float pitch)
    {
        AudioSource source = Source;
        if (source.IsPlaying && !force)
        {
            return false;
        }
        source.Clip = clip;
        source.Pitch = pitch;
        m_callback = callback;
        source.Volume = m_baseVolume * clipRef.volume;
        source.Loop = looping;
        // One clip length on, whatever plays then: the callback of that moment runs, looping or not.
        StartCoroutine(CoroutineUtils.Delay(clip.Length, () => m_callback?.Invoke()));
        source.Play(delay);
        return true;
    }

    /// <summary>An overlapping one-shot at the given loudness; the pitch then applies to the whole source.</summary>
    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        AudioSource source = Source;
        source.PlayOneShot(clip, volume);
        source.Pitch = pitch;
    }

    public void Stop() => Source.Stop();
}
