using System.Collections;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Audio;

namespace HXCore;

/// <summary>
/// The game's sound: one numbered channel per mixer group (master, music, effects), clips played on them
/// with their own loudness, channel fades, and the music and effects switches, which move the mixer to
/// one of four snapshots and are stored and reported whenever they change.
/// </summary>
public sealed class AudioManager
{
    public const int CHANNEL_ONESHOT = -1;
    public const int CHANNEL_MASTER = 0;
    public const int CHANNEL_MUSIC = 1;
    public const int CHANNEL_SFX = 2;

    public const string MUSIC_ENABLED_KEY = "MUSIC_ENABLED";
    public const string SFX_ENABLED_KEY = "SFX_ENABLED";
    public const string MUSIC_SYSTEM_NAME = "Audio Music";
    public const string SFX_SYSTEM_NAME = "Audio SFX";

    /// <summary>What the manager is built from, in this order: the mixer, its four snapshots, the sound list.</summary>
    public interface IDelegate
    {
        AudioMixer? GetAudioMixer();

        AudioMixerSnapshot? GetAllSnapshot();

        AudioMixerSnapshot? GetNoneSnapshot();

        AudioMixerSnapshot? GetMusicSnapshot();

        AudioMixerSnapshot? GetSFXSnapshot();

        AudioSoundList? GetAudioSoundList();
    }

    private IDelegate? m_delegate;
    private readonly List<AudioChannel> m_channels = new();
    private bool m_sfxEnabled = true;
    private bool m_musicEnabled = true;

    public IReadOnlyList<AudioChannel> Channels => m_channels;

    public AudioSoundList? AudioSoundList => m_delegate?.GetAudioSoundList();

    public bool SFXEnabled
    {
        get => m_sfxEnabled;
        set
        {
            m_sfxEnabled = value;
            SwitchChanged(SFX_SYSTEM_NAME, value);
        }
    }

    public bool MusicEnabled
    {
        get => m_musicEnabled;
        set
        {
            m_musicEnabled = value;
            SwitchChanged(MUSIC_SYSTEM_NAME, value);
        }
    }

    /// <summary>Builds a channel per mixer group and reads the stored switches; they take effect at <see cref="Start"/>.</summary>
    public void Initialise(IDelegate? audioDelegate)
    {
        m_delegate = audioDelegate;
        if (m_delegate == null)
        {
            return;
        }
        BuildChannels();
        m_musicEnabled = Umbrella.Core.GetBool(MUSIC_ENABLED_KEY, true);
        m_sfxEnabled = Umbrella.Core.GetBool(SFX_ENABLED_KEY, true);
    }

    public void Start()
    {
        UpdateChannels();
        DebugLog.Log($"sound: music {(m_musicEnabled ? "on" : "off")}, effects {(m_sfxEnabled ? "on" : "off")}");
    }

    /// <summary>
    /// Plays a clip on a channel (through a temporary source for a number outside the channels). A busy
    /// channel ignores the request unless forced, keeping its old callback.
    /// </summary>
    public void Play(AudioClipReference? clipRef, int channel, ulong delay, bool force, bool looping, Action? callback, float pitch)
    {
        AudioClip? clip = clipRef?.Clip;
        if (clip == null)
        {
            return;
        }
        if (channel < 0 || channel >= m_channels.Count)
        {
            PlayTemporary(clip);
            return;
        }
        m_channels[channel].Play(clipRef!, clip, delay, force, looping, callback, pitch);
    }

    /// <summary>An overlapping one-shot at <paramref name="volume"/> times the clip's own volume; the channel's base volume does not apply.</summary>
    public void PlayOneShot(AudioClipReference? clip, int channel, float volume, float pitch)
    {
        AudioClip? sound = clip?.Clip;
        if (sound == null)
        {
            return;
        }
        if (channel < 0 || channel >= m_channels.Count)
        {
            PlayTemporary(sound);
            return;
        }
        m_channels[channel].PlayOneShot(sound, volume * clip!.volume, pitch);
    }

    public void Stop(int channel)
    {
        if (channel >= 0 && channel < m_channels.Count)
        {
            m_channels[channel].Stop();
        }
    }

    public AudioChannel GetChannel(int channel) => m_channels[channel];

    public void SetChannelVolume(int channel, float volume) => SetChannelVolumeInTime(channel, volume, 0f);

    /// <summary>Fades the channel's source to <paramref name="volume"/> over <paramref name="time"/> game seconds (at once for 0 or less).</summary>
    public void SetChannelVolumeInTime(int channel, float volume, float time)
    {
        AudioSource source = m_channels[channel].Source;
        if (time <= 0f)
        {
            source.Volume = volume;
            return;
        }
        CoroutineHelper.Run(Fade(source, volume, time));
    }

    /// <summary>Moves the mixer at once to the snapshot the two switches call for.</summary>
    public void UpdateChannels()
    {
        if (m_delegate == null)
        {
            return;
        }
        AudioMixerSnapshot? snapshot = (m_musicEnabled, m_sfxEnabled) switch
        {
            (true, true) => m_delegate.GetAllSnapshot(),
            (true, false) => m_delegate.GetMusicSnapshot(),
            (false, true) => m_delegate.GetSFXSnapshot(),
            _ => m_delegate.GetNoneSnapshot(),
        };
        snapshot?.TransitionTo(0f);
    }

    private void BuildChannels()
    {
        AudioMixer? mixer = m_delegate!.GetAudioMixer();
        if (mixer == null)
        {
            return;
        }
        AudioMixerGroup[] groups = mixer.FindMatchingGroups("");
        for (int i = 0; i < groups.Length; i++)
        {
            var go = new GameObject(string.Format("{0} Channel ({1})", groups[i].Name, i));
            EngineObject.DontDestroyOnLoad(go);
            AudioChannel channel = go.AddComponent<AudioChannel>();
            channel.Initialise(groups[i]);
            m_channels.Add(channel);
        }
    }

    private void SwitchChanged(string system, bool enabled)
    {
        UpdateChannels();
        Umbrella.Core.SetBool(MUSIC_ENABLED_KEY, m_musicEnabled);
        Umbrella.Core.SetBool(SFX_ENABLED_KEY, m_sfxEnabled);
        Umbrella.Analytics.AddEvent(new PlayerInteractionSchema(system, PlayerInteractionSchema.InteractionAction.TOGGLED, enabled ? 1 : 0));
    }

    private static void PlayTemporary(AudioClip clip) => AudioSource.PlayClipAtPoint(clip, Vector3.Zero);

    private static IEnumerator Fade(AudioSource source, float volume, float time)
    {
        float start = source.Volume;
        float timer = 0f;
        while (timer < time)
        {
            timer += Time.DeltaTime;
            if (!source)
            {
                yield break;
            }
            source.Volume = start + (volume - start) * Mathf.Clamp01(timer / time);
            yield return null;
        }
        if (source)
        {
            source.Volume = volume;
        }
    }
}
