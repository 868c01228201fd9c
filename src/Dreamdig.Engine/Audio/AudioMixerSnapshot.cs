using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Audio;

/// <summary>
/// A state of the mixer: a volume per group. Groups it does not name go back to their authored volume.
/// Authored inside the mixer as {"m_name", "m_volumes": [{"m_group", "m_volume"}]}.
/// </summary>
[Serializable]
public sealed class AudioMixerSnapshot
{
    // Content names it by path: Resources runs this before the type's first load.
    static AudioMixerSnapshot() => Resources.RegisterLoader(AudioContent.LoadSnapshot);

    public string m_name = "";
    public List<SnapshotVolume> m_volumes = new();

    [NonSerialized]
    private AudioMixer? m_mixer;
    [NonSerialized]
    private float[] m_targets = Array.Empty<float>();

    public AudioMixerSnapshot()
    {
    }

    public AudioMixerSnapshot(string name, params SnapshotVolume[] volumes)
    {
        m_name = name;
        m_volumes = volumes.ToList();
    }

    public string Name => m_name;

    public AudioMixer Mixer => m_mixer ?? throw new InvalidOperationException($"snapshot {m_name} belongs to no mixer");

    /// <summary>The volume this snapshot gives each group, in the mixer's group order.</summary>
    public IReadOnlyList<float> Targets => m_targets;

    /// <summary>Moves the mixer to this snapshot over <paramref name="timeToReach"/> real seconds (at once when 0 or less).</summary>
    public void TransitionTo(float timeToReach) => AudioSystem.Current.Mixers.TransitionTo(this, timeToReach);

    internal void Link(AudioMixer mixer, float[] targets)
    {
        m_mixer = mixer;
        m_targets = targets;
    }

    public override string ToString() => m_name;
}
