using Dreamdig.Engine;
using Dreamdig.Engine.Audio;

namespace HXCore;

/// <summary>The start-up scene's audio assets, handed to <see cref="AudioManager"/>: the mixer, its four snapshots and the sound list.</summary>
public sealed class AudioInterface : Component, AudioManager.IDelegate
{
    public AudioMixer? m_audioMixer;
    public AudioMixerSnapshot? m_allSnapshot;
    public AudioMixerSnapshot? m_noneSnapshot;
    public AudioMixerSnapshot? m_musicSnapshot;
    public AudioMixerSnapshot? m_sfxSnapshot;
    public AudioSoundList? m_audioSoundList;

    public AudioMixer? GetAudioMixer() => m_audioMixer;

    public AudioMixerSnapshot? GetAllSnapshot() => m_allSnapshot;

    public AudioMixerSnapshot? GetNoneSnapshot() => m_noneSnapshot;

    public AudioMixerSnapshot? GetMusicSnapshot() => m_musicSnapshot;

    public AudioMixerSnapshot? GetSFXSnapshot() => m_sfxSnapshot;

    public AudioSoundList? GetAudioSoundList() => m_audioSoundList;
}
