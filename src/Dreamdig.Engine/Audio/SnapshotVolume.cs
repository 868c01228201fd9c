namespace Dreamdig.Engine.Audio;

/// <summary>A snapshot's volume for one group: {"m_group": name, "m_volume": linear}.</summary>
[Serializable]
public sealed class SnapshotVolume
{
    public string m_group = "";
    public float m_volume = 1f;

    public SnapshotVolume()
    {
    }

    public SnapshotVolume(string group, float volume)
    {
        m_group = group;
        m_volume = volume;
    }
}
