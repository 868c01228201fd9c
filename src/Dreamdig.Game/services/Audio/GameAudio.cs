using System.Numerics;
using Dreamdig.Engine.Audio;

namespace HXCore;

/// <summary>
/// The game's sounds by sound-list entry, for components that also run where no audio service was started
/// (tools, tests of a single component): there they play nothing. Sound effects go to channel 2.
/// </summary>
public static class GameAudio
{
    /// <summary>The sound list, or none when the audio service is not running.</summary>
    public static AudioSoundList? Sounds => Umbrella.IsAudioInitialised ? Umbrella.Audio.AudioSoundList : null;

    /// <summary>The mixer group of the effects channel, or none when the mixer has no such channel.</summary>
    public static AudioMixerGroup? EffectsGroup
    {
        get
        {
            IReadOnlyList<AudioChannel> channels = Umbrella.Audio.m_audioManager.Channels;
            return channels.Count > AudioManager.CHANNEL_SFX ? channels[AudioManager.CHANNEL_SFX].Group : null;
        }
    }

    /// <summary>
    /// The entry once, at <paramref name="volume"/> times its own volume, on a source of its own routed to the
    /// effects group: it follows the sound switch, and stopping the effects channel (as a coin count does
    /// when it ends) does not cut it short.
    /// </summary>
    public static void PlayOneShot(Func<AudioSoundList, AudioClipReference> entry, float volume = 1f, float pitch = 1f)
    {
        AudioSoundList? sounds = Sounds;
        AudioClipReference? reference = sounds != null ? entry(sounds) : null;
        AudioClip? clip = reference?.Clip;
        if (clip != null)
        {
            AudioSource source = AudioSource.PlayClipAtPoint(clip, Vector3.Zero, reference!.volume * volume, EffectsGroup, pitch);
            // The fanfare outlasts the stage it was won in: the next stage may load while it plays.
            Dreamdig.Engine.EngineObject.DontDestroyOnLoad(source.GameObject);
        }
    }

    /// <summary>The entry played on the effects channel itself, replacing what it plays (the interface's button sounds).</summary>
    public static void PlaySFX(Func<AudioSoundList, AudioClipReference> entry)
    {
        AudioSoundList? sounds = Sounds;
        if (sounds != null)
        {
            Umbrella.Audio.PlaySFX(entry(sounds), 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);
        }
    }

    public static void StopSFX()
    {
        if (Umbrella.IsAudioInitialised)
        {
            Umbrella.Audio.Stop(AudioManager.CHANNEL_SFX);
        }
    }

    public static void Haptic(HapticsManager.HapticType type)
    {
        if (Umbrella.IsHapticsInitialised)
        {
            Umbrella.Haptics.Trigger(type);
        }
    }
}
