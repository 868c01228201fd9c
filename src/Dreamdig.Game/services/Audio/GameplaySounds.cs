using Dreamdig.Engine;
using HXGameplay;

namespace HXCore;

/// <summary>The sounds of the stage's big moments, heard over the whole game: the music loop and the chime of a reached goal.</summary>
public sealed class GameplaySounds : Component
{
    [SerializeField] internal bool m_playMusic = true;

    protected override void Awake() => GameplayEvents.GoalReachedEvent += GameplayEvents_GoalReachedEvent;

    protected override void OnDestroy() => GameplayEvents.GoalReachedEvent -= GameplayEvents_GoalReachedEvent;

    protected override void Start()
    {
        AudioSoundList? sounds = GameAudio.Sounds;
        if (m_playMusic && sounds != null)
        {
            Umbrella.Audio.PlayMusic(sounds.MusicMain, 0, true, true, null, AudioManager.CHANNEL_MUSIC, 1f);
        }
    }

    private void GameplayEvents_GoalReachedEvent()
    {
        GameAudio.PlayOneShot(sounds => sounds.GoalReached);
        GameAudio.Haptic(HapticsManager.HapticType.SUCCESS);
    }
}
