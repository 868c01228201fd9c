using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Audio;

/// <summary>
/// One bus of a mixer. Authored as {"m_name", "m_parent" (a group name, empty for the master),
/// "m_volume" (linear, default 1)}. A group's loudness is its own volume times its parents'.
/// </summary>
[Serializable]
public sealed class AudioMixerGroup
{
    // Content names it by path: Resources runs this before the type's first load.
    static AudioMixerGroup() => Resources.RegisterLoader(AudioContent.LoadGroup);

    public string m_name = "";
    public string? m_parent;
    public float m_volume = 1f;

    [NonSerialized]
    private AudioMixer? m_mixer;
    [NonSerialized]
    private AudioMixerGroup? m_parentGroup;
    [NonSerialized]
    private int m_index;

    public AudioMixerGroup()
    {
    }

    public AudioMixerGroup(string name, string? parent = null, float volume = 1f)
    {
        m_name = name;
        m_parent = parent;
        m_volume = volume;
    }

    public string Name => m_name;

    public AudioMixer Mixer => m_mixer ?? throw new InvalidOperationException($"group {m_name} belongs to no mixer");

    public AudioMixerGroup? Parent => m_parentGroup;

    /// <summary>Position in the mixer's group order.</summary>
    public int Index => m_index;

    /// <summary>"Master/SFX": the names from the root group down.</summary>
    public string Path => m_parentGroup == null ? m_name : m_parentGroup.Path + "/" + m_name;

    /// <summary>The volume the group starts at and that snapshots not naming it return to.</summary>
    public float AuthoredVolume => m_volume;

    /// <summary>This group's own volume now, in the running engine (snapshots move it).</summary>
    public float Volume
    {
        get => AudioSystem.Current.Mixers.VolumeOf(this);
        set => AudioSystem.Current.Mixers.SetVolume(this, value);
    }

    /// <summary>What the group passes on: its volume times every parent's.</summary>
    public float EffectiveVolume
    {
        get
        {
            MixerStates states = AudioSystem.Current.Mixers;
            float v = 1f;
            for (AudioMixerGroup? g = this; g != null; g = g.m_parentGroup)
            {
                v *= states.VolumeOf(g);
            }
            return v;
        }
    }

    internal void Link(AudioMixer mixer, int index, AudioMixerGroup? parent)
    {
        m_mixer = mixer;
        m_index = index;
        m_parentGroup = parent;
    }

    public override string ToString() => Path;
}
