using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Audio;

/// <summary>
/// Groups (buses) with volumes and the snapshots the mixer moves between. The asset is the authored
/// definition and never changes; the volumes of a running engine live in its <see cref="AudioSystem"/>.
/// Content: {"type": "AudioMixer", "fields": {"m_groups": [...], "m_snapshots": [...]}}, groups in
/// mixer order with the master first.
/// </summary>
public sealed class AudioMixer : ScriptableAsset
{
    // Content names it by path: Resources runs this before the type's first load.
    static AudioMixer() => Resources.RegisterLoader(AudioContent.LoadMixer);

    private AudioMixerGroup[] m_groups = Array.Empty<AudioMixerGroup>();
    private AudioMixerSnapshot[] m_snapshots = Array.Empty<AudioMixerSnapshot>();
    private bool m_linked;

    public IReadOnlyList<AudioMixerGroup> Groups => m_groups;

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => m_snapshots;

    /// <summary>Builds a mixer in code; the same checks as a content file apply.</summary>
    public static AudioMixer Create(string name, AudioMixerGroup[] groups, params AudioMixerSnapshot[] snapshots)
    {
        var mixer = new AudioMixer { Name = name, m_groups = groups, m_snapshots = snapshots };
        mixer.Link(name);
        return mixer;
    }

    /// <summary>Groups whose path ("Master/SFX") contains <paramref name="subPath"/>, in mixer order; "" gives all of them.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
        => m_groups.Where(g => g.Path.Contains(subPath, StringComparison.OrdinalIgnoreCase)).ToArray();

    public AudioMixerGroup? FindGroup(string name) => Array.Find(m_groups, g => g.Name == name);

    public AudioMixerSnapshot? FindSnapshot(string name) => Array.Find(m_snapshots, s => s.Name == name);

    /// <summary>Checks names and links groups to parents and snapshots to groups; errors name <paramref name="file"/>.</summary>
    internal void Link(string file)
    {
        if (m_linked)
        {
            return;
        }
        if (m_groups.Length == 0)
        {
            throw new ContentException(file, null, "m_groups", "a mixer needs at least one group");
        }
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < m_groups.Length; i++)
        {
            string name = m_groups[i].m_name;
            if (string.IsNullOrEmpty(name) || !byName.TryAdd(name, i))
            {
                throw new ContentException(file, null, $"m_groups[{i}].m_name", string.IsNullOrEmpty(name) ? "a group needs a name" : $"the group name '{name}' is used twice");
            }
        }
        for (int i = 0; i < m_groups.Length; i++)
        {
            AudioMixerGroup g = m_groups[i];
            AudioMixerGroup? parent = null;
            if (!string.IsNullOrEmpty(g.m_parent))
            {
                if (!byName.TryGetValue(g.m_parent, out int p) || p >= i)
                {
                    throw new ContentException(file, null, $"m_groups[{i}].m_parent", $"the parent '{g.m_parent}' must be a group listed before '{g.m_name}'");
                }
                parent = m_groups[p];
            }
            CheckVolume(file, $"m_groups[{i}].m_volume", g.m_volume);
            g.Link(this, i, parent);
        }
        var snapshotNames = new HashSet<string>(StringComparer.Ordinal);
        for (int s = 0; s < m_snapshots.Length; s++)
        {
            AudioMixerSnapshot snapshot = m_snapshots[s];
            if (string.IsNullOrEmpty(snapshot.m_name) || !snapshotNames.Add(snapshot.m_name))
            {
                throw new ContentException(file, null, $"m_snapshots[{s}].m_name", string.IsNullOrEmpty(snapshot.m_name) ? "a snapshot needs a name" : $"the snapshot name '{snapshot.m_name}' is used twice");
            }
            float[] targets = m_groups.Select(g => g.m_volume).ToArray();
            for (int v = 0; v < snapshot.m_volumes.Count; v++)
            {
                SnapshotVolume entry = snapshot.m_volumes[v];
                string field = $"m_snapshots[{s}].m_volumes[{v}]";
                if (!byName.TryGetValue(entry.m_group, out int gi))
                {
                    throw new ContentException(file, null, field + ".m_group", $"no group '{entry.m_group}' in this mixer");
                }
                CheckVolume(file, field + ".m_volume", entry.m_volume);
                targets[gi] = entry.m_volume;
            }
            snapshot.Link(this, targets);
        }
        m_linked = true;
    }

    private static void CheckVolume(string file, string field, float volume)
    {
        if (!(volume >= 0f) || float.IsInfinity(volume))
        {
            throw new ContentException(file, null, field, $"a volume is 0 or more, found {volume}");
        }
    }
}
