/*
 * Holds no audio state of its own: settings are read from and written to the AudioManager given at
 * construction, and play, volume and stop requests are passed to it with a channel number. PlaySFX
 * and PlayMusic end in the same Play call and differ only in their default channel.
 */
namespace HXCore;

/// <summary>The audio service as the game reaches it (<c>Umbrella.Audio</c>); every operation forwards to the one <see cref="AudioManager"/>.</summary>
public sealed class AudioAccess
{
    public readonly AudioManager m_audioManager;

    public AudioAccess(AudioManager audioManager)
    {
        m_audioManager = audioManager;
    }

    public AudioSoundList? AudioSoundList => m_audioManager.AudioSoundList;

    public bool SFXEnabled
    {
        get => m_audioManager.SFXEnabled;
        set => m_audioManager.SFXEnabled = value;
    }

    public bool MusicEnabled
    {
        get => m_audioManager.MusicEnabled;
        set => m_audioManager.MusicEnabled = value;
    }

    /// <summary>
    /// Force defaults to true here, the value with which AudioChannel.Play replaces a clip already
    /// playing; nothing is returned, so a caller passing false is not told whether the clip was
    /// accepted.
    /// </summary>
    public void PlaySFX(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
        int channel = AudioManager.CHANNEL_SFX, float pitch = 1f)
        => m_audioManager.Play(clipRef, channel, delay, force, looping, callback, pitch);

    public void PlayMusic(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
        int channel = AudioManager.CHANNEL_MUSIC, float pitch = 1f)
        => m_audioManager.Play(clipRef, channel, delay, force, looping, callback, pitch);

    /// <summary>
    /// Channel comes before volume in the manager's call, the reverse of the order here.
    /// </summary>
    public void PlayOneShotSFX(AudioClipReference? clip, float volume = 1f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f)
        => m_audioManager.PlayOneShot(clip, channel, volume, pitch);

    public void SetChannelVolume(int channel, float volume) => m_audioManager.SetChannelVolume(channel, volume);

    public void SetChannelVolumeInTime(int channel, float volume, float time) => m_audioManager.SetChannelVolumeInTime(channel, volume, time);

    public void Stop(int channel) => m_audioManager.Stop(channel);

    public AudioChannel GetChannel(int channel) => m_audioManager.GetChannel(channel);
}
