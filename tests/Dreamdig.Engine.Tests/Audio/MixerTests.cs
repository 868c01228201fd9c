/*
 * Tests mixer groups, snapshots and the checks made on a mixer file, using the Master, Music and
 * SFX mixer that AudioTestBase writes. Group volumes change through snapshots or by direct
 * assignment; a group multiplies in its parent's volume, and a source multiplies in its group's.
 * Timed changes need frames to run, and volumes are held per running engine, not in the loaded
 * asset.
 */
using Dreamdig.Engine.Audio;
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Tests.Audio;

public sealed class MixerTests : AudioTestBase
{
    [Fact]
    public void Groups_come_in_mixer_order_with_paths_and_are_reachable_by_resource_path()
    {
        AudioMixer mixer = Mixer;
        // An empty search text matches all groups, in file order.
        AudioMixerGroup[] all = mixer.FindMatchingGroups("");
        Assert.Equal(new[] { "Master", "Music", "SFX" }, all.Select(g => g.Name));
        Assert.Equal("Master/SFX", all[2].Path);
        // Groups and snapshots load as if they were files below the mixer's path, and give the
        // same instances the mixer holds.
        Assert.Same(all[2], Resources.Load<AudioMixerGroup>("Audio/Mixer/SFX"));
        Assert.Same(mixer.FindSnapshot("None"), Resources.Load<AudioMixerSnapshot>("Audio/Mixer/None"));
        Assert.Null(Resources.Load<AudioMixerGroup>("Audio/Mixer/Voices"));
    }

    [Theory]
    [InlineData("All", 1f, 1f)]
    [InlineData("None", 0f, 0f)]
    [InlineData("Music", 1f, 0f)]
    [InlineData("SFX", 0f, 1f)]
    public void A_snapshot_with_no_time_sets_every_group_at_once(string snapshot, float music, float sfx)
    {
        AudioMixer mixer = Mixer;
        // Starting from silence makes the "All" case prove something, as a fresh mixer already
        // stands at 1. It also shows that a group the snapshot does not list goes back to 1:
        // "Music" lists only SFX, yet Music rises from 0.
        mixer.FindSnapshot("None")!.TransitionTo(0f);
        mixer.FindSnapshot(snapshot)!.TransitionTo(0f);
        Assert.Equal(music, mixer.FindGroup("Music")!.Volume);
        Assert.Equal(sfx, mixer.FindGroup("SFX")!.Volume);
        Assert.Equal(1f, mixer.FindGroup("Master")!.Volume);
    }

    [Fact]
    public void A_timed_snapshot_moves_the_volumes_over_real_time_and_lands_exactly()
    {
        AudioMixer mixer = Mixer;
        AudioMixerGroup music = mixer.FindGroup("Music")!;
        mixer.FindSnapshot("SFX")!.TransitionTo(2f);
        Runtime.Time.TimeScale = 0f; // the move runs on real time, so a paused game still fades
        // Two seconds are 120 frames: halfway at 60, not quite silent at 119, and exactly 0 by 121
        // with no rounding left over.
        Host.RunFrames(60);
        Assert.Equal(0.5f, music.Volume, 2);
        Host.RunFrames(59);
        Assert.True(music.Volume > 0f);
        Host.RunFrames(2);
        Assert.Equal(0f, music.Volume);
        Assert.Equal(1f, mixer.FindGroup("SFX")!.Volume);
    }

    [Fact]
    public void A_group_passes_on_its_parents_volume_and_sources_hear_it()
    {
        AudioMixer mixer = Mixer;
        AudioMixerGroup sfx = mixer.FindGroup("SFX")!;
        mixer.FindGroup("Master")!.Volume = 0.5f;
        sfx.Volume = 0.8f;
        Assert.Equal(0.4f, sfx.EffectiveVolume, 5);

        AudioSource source = NewSource(group: sfx);
        source.Volume = 0.5f;
        source.Clip = Tone("Beep", 1f);
        source.Play();
        // 0.5 of the source times the group's effective 0.4.
        Assert.Equal(0.2f, Output.History[^1].Gain, 5);
        Assert.Equal("SFX", Output.History[^1].Group);

        mixer.FindSnapshot("None")!.TransitionTo(0f);
        // A voice already sounding takes up the new group volume when a frame runs, not at the
        // moment the snapshot is applied.
        Host.RunFrame();
        Assert.Equal(0f, source.Voices.Single().Gain);
    }

    /// <summary>
    /// Each case breaks one rule: a snapshot names an unknown group, a parent is listed after its
    /// child, a name occurs twice, a volume is negative, or there are no groups. The expected field
    /// is a path inside "fields" with indexes from 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "m_groups": [ { "m_name": "Master" } ], "m_snapshots": [ { "m_name": "All", "m_volumes": [ { "m_group": "Voices", "m_volume": 1 } ] } ] }""", "m_snapshots[0].m_volumes[0].m_group")]
    [InlineData("""{ "m_groups": [ { "m_name": "SFX", "m_parent": "Master" }, { "m_name": "Master" } ] }""", "m_groups[0].m_parent")]
    [InlineData("""{ "m_groups": [ { "m_name": "Master" }, { "m_name": "Master" } ] }""", "m_groups[1].m_name")]
    [InlineData("""{ "m_groups": [ { "m_name": "Master", "m_volume": -1 } ] }""", "m_groups[0].m_volume")]
    [InlineData("""{ "m_groups": [] }""", "m_groups")]
    public void A_broken_mixer_file_names_the_file_and_the_field(string fields, string field)
    {
        string file = WriteResource("Audio/Broken", $$"""{ "type": "AudioMixer", "fields": {{fields}} }""");
        var e = Assert.Throws<ContentException>(() => Resources.Load<AudioMixer>("Audio/Broken"));
        Assert.Equal(file, e.File);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void Mixer_volumes_belong_to_one_running_engine()
    {
        AudioMixer mixer = Mixer;
        mixer.FindSnapshot("None")!.TransitionTo(0f);
        // Creating a second host makes its runtime the one that mixer volumes are read from, so
        // the same mixer object reads 1 again although the first engine was silenced.
        using var other = new HeadlessHost(DataDir);
        Assert.Equal(1f, mixer.FindGroup("Music")!.Volume);
    }
}
