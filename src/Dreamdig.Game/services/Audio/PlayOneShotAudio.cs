using Dreamdig.Engine;

namespace HXCore;

/// <summary>Plays its sound, or one of its sounds at random, when an authored event calls it.</summary>
public sealed class PlayOneShotAudio : Component
{
    public AudioClipReference? m_audio;
    public AudioClipReference[] m_audioArray = [];

    public void Play() => Umbrella.Audio.PlayOneShotSFX(m_audio, 1f, AudioManager.CHANNEL_SFX, 1f);

    public void PlayRandom()
    {
        if (m_audioArray.Length == 0)
        {
            return;
        }
        Umbrella.Audio.PlayOneShotSFX(m_audioArray[GameRandom.Range(0, m_audioArray.Length)], 1f, AudioManager.CHANNEL_SFX, 1f);
    }
}
