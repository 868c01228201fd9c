/*
 * Forwards sound and vibration calls to the audio and haptics objects held by Umbrella, keeping no
 * state here. The random one-shot overloads are the exception: they first draw from GameRandom,
 * then go through PlayOneShotSFX like a direct call.
 */
using Dreamdig.Engine;

namespace HXCore;

/// <summary>Sound and vibration shortcuts over the facade's audio and haptics access.</summary>
public static partial class Halvix
{
    public static void PlaySFX(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
        int channel = AudioManager.CHANNEL_SFX, float pitch = 1f)
        => Umbrella.Audio.PlaySFX(clipRef, delay, force, looping, callback, channel, pitch);

    public static void PlayMusic(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
        int channel = AudioManager.CHANNEL_MUSIC, float pitch = 1f)
        => Umbrella.Audio.PlayMusic(clipRef, delay, force, looping, callback, channel, pitch);

    /// <summary>
    /// A null clip is passed on unchecked, so the audio object decides what it means.
    /// </summary>
    public static void PlayOneShotSFX(AudioClipReference? clip, float volume = 1f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f)
        => Umbrella.Audio.PlayOneShotSFX(clip, volume, channel, pitch);

    /// <summary>One of the clips, chosen uniformly, as a one-shot.</summary>
    public static void PlayRandomOneShotSFX(IReadOnlyList<AudioClipReference> clips, float volume = 1f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f)
    {
        // An empty list plays nothing and makes no draw; without this test, indexing it would
        // throw.
        if (clips.Count > 0)
        {
            // The upper bound is exclusive: three clips give index 0, 1 or 2.
            PlayOneShotSFX(clips[GameRandom.Range(0, clips.Count)], volume, channel, pitch);
        }
    }

    /// <summary>A random clip, then a volume and a pitch drawn uniformly from their ranges, in that order.</summary>
    public static void PlayRandomOneShotSFX(IReadOnlyList<AudioClipReference> clips, float volumeMin, float volumeMax, int channel, float pitchMin, float pitchMax)
    {
        if (clips.Count == 0)
        {
            return;
        }
        // The clip, volume and pitch draws share one generator, so reordering them would change
        // what a given random state produces.
        AudioClipReference clip = clips[GameRandom.Range(0, clips.Count)];
        float volume = GameRandom.Range(volumeMin, volumeMax);
        float pitch = GameRandom.Range(pitchMin, pitchMax);
        PlayOneShotSFX(clip, volume, channel, pitch);
    }

    /// <summary>
    /// Stops whichever channel is passed, not just effects: StopSFX(AudioManager.CHANNEL_MUSIC)
    /// acts on the channel PlayMusic uses by default.
    /// </summary>
    public static void StopSFX(int channel = AudioManager.CHANNEL_SFX) => Umbrella.Audio.Stop(channel);

    public static AudioChannel GetChannel(int channel) => Umbrella.Audio.GetChannel(channel);

    public static void SetChannelVolume(int channel, float volume) => Umbrella.Audio.SetChannelVolume(channel, volume);

    public static void SetChannelVolumeInTime(int channel, float volume, float time) => Umbrella.Audio.SetChannelVolumeInTime(channel, volume, time);

    public static void TriggerHaptics(HapticsManager.HapticType type) => Umbrella.Haptics.Trigger(type);

    /// <summary>
    /// The timing, the choice of clock and the onComplete call are all left to the haptics object.
    /// </summary>
    public static void TriggerHapticsBurst(int amount, float timeBetween, HapticsManager.HapticType type, bool useRealTime = false, Action? onComplete = null)
        => Umbrella.Haptics.TriggerBurst(amount, timeBetween, type, useRealTime, onComplete);
}
