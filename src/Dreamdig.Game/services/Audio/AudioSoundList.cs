using System.Reflection;
using Dreamdig.Engine.Content;

namespace HXCore;

/// <summary>
/// The game's named sounds, one clip reference each. Content:
/// {"type": "AudioSoundList", "fields": {"ButtonPositive": {"audioClip": "Synth/ButtonPositive", "volume": 1}, ...}};
/// entries left out stay empty and play nothing.
/// </summary>
public sealed class AudioSoundList : ScriptableAsset
{
    public AudioClipReference Example = new();
    public AudioClipReference ButtonPositive = new();
    public AudioClipReference ButtonNegative = new();
    public AudioClipReference AutoButton = new();
    public AudioClipReference MusicMain = new();
    public AudioClipReference MusicMenu = new();
    public AudioClipReference UpgradeButton = new();
    public AudioClipReference Talk = new();
    public AudioClipReference NewRecord = new();
    public AudioClipReference PrizeBoxCoins = new();
    public AudioClipReference PrizeBoxTopReward = new();
    public AudioClipReference PrizeBoxKeyUnlocked = new();
    public AudioClipReference ProgressRewardTargetHit = new();
    public AudioClipReference CoinWidgetTallyUp = new();
    public AudioClipReference CoinWidgetTallyDown = new();

    // The game's own events, beyond the interface sounds.
    public AudioClipReference DigLoop = new();
    public AudioClipReference Splash = new();
    public AudioClipReference SpikesHit = new();
    public AudioClipReference BallRoll = new();
    public AudioClipReference BallBump = new();
    public AudioClipReference GoalReached = new();
    public AudioClipReference LevelComplete = new();

    private static readonly FieldInfo[] s_entries = typeof(AudioSoundList)
        .GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Where(f => f.FieldType == typeof(AudioClipReference))
        .ToArray();

    /// <summary>Each entry with its name, in the list's order.</summary>
    public IEnumerable<(string Name, AudioClipReference Clip)> Entries
    {
        get
        {
            foreach (FieldInfo f in s_entries)
            {
                var reference = (AudioClipReference?)f.GetValue(this);
                if (reference != null)
                {
                    reference.Name = f.Name;
                    yield return (f.Name, reference);
                }
            }
        }
    }

    /// <summary>Gives every entry its name, so a broken one can be told apart in the log.</summary>
    protected override void OnLoaded()
    {
        foreach ((string _, AudioClipReference _) in Entries)
        {
        }
    }
}
