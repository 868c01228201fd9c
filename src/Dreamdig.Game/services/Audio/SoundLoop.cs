using Dreamdig.Engine;
using Dreamdig.Engine.Audio;

namespace HXCore;

/// <summary>
/// A looping sound of one object (the dig, a rolling ball) on a source of its own, routed to the effects
/// group, so it follows the sound switch but never takes the effects channel from the interface.
/// </summary>
public sealed class SoundLoop
{
    private readonly GameObject m_host;
    private AudioSource? m_source;
    private AudioClipReference? m_playing;

    public SoundLoop(GameObject host)
    {
        m_host = host;
    }

    public bool IsPlaying => m_source != null && m_source.IsPlaying;

    /// <summary>Starts the entry looping (or keeps it going) at <paramref name="volume"/> times its own volume.</summary>
    public void Play(Func<AudioSoundList, AudioClipReference> entry, float volume = 1f, float pitch = 1f)
    {
        AudioSoundList? sounds = GameAudio.Sounds;
        if (sounds == null || !m_host.ActiveInHierarchy)
        {
            return;
        }
        AudioClipReference reference = entry(sounds);
        AudioClip? clip = reference.Clip;
        if (clip == null)
        {
            return;
        }
        if (m_source == null)
        {
            m_source = m_host.AddComponent<AudioSource>();
            m_source.OutputAudioMixerGroup = GameAudio.EffectsGroup;
            m_source.Loop = true;
        }
        m_source.Volume = reference.volume * volume;
        m_source.Pitch = pitch;
        if (!m_source.IsPlaying || !ReferenceEquals(m_playing, reference))
        {
            m_playing = reference;
            m_source.Clip = clip;
            m_source.Play();
        }
    }

    public void Stop()
    {
        if (m_source != null && m_source.IsPlaying)
        {
            m_source.Stop();
        }
    }
}
