/*
 * Records ghost runs against a clock the test controls, saves them as numbered files per level,
 * and loads them back through the same GhostManager. SaveRun makes a complete file by starting,
 * sampling and finishing a recording; the tests then rename, damage or block files before
 * BuildFileNamesForLevel reads them. Loaded lists the result in the manager's order, and DebugLog
 * shows how failures were reported.
 */
using System.Numerics;
using System.Text;
using Dreamdig.Engine;
using HXGameplay;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>Recording, saving and loading ghosts over a headless runtime and a real data directory.</summary>
public sealed class GhostManagerTests : HostedTest
{
    /// <summary>
    /// The level time in seconds as the manager sees it. The delegate set in the constructor reads
    /// this field on each call, so assigning it moves time.
    /// </summary>
    private float m_clock;

    public GhostManagerTests() : base("ghost-manager")
    {
        // The host has to exist and run a frame before Ghosts is used, since the manager is looked
        // up through its static Instance.
        Host = new HeadlessHost(DataDir);
        Host.RunFrame();
        Ghosts.m_levelClock = () => m_clock;
    }

    private static GhostManager Ghosts => GhostManager.Instance;

    private string GhostFolder => Path.Combine(DataDir, "Resources", "GhostData");

    private void RecordAt(float time, float x = 0f)
    {
        m_clock = time;
        Ghosts.Record(new Vector3(x, 0f, 0f), Quaternion.Identity);
    }

    /// <summary>A run of <paramref name="samples"/> samples a thirtieth of a second apart, saved for <paramref name="level"/>.</summary>
    private void SaveRun(int level, int samples, float length)
    {
        m_clock = 0f;
        // Starting writes sample 0 itself, so the loop begins at 1 and the file ends up with
        // exactly the requested number of samples.
        Ghosts.StartRecording(Vector3.Zero, Quaternion.Identity);
        for (int k = 1; k < samples; k++)
        {
            // The extra millisecond puts each call just past its due time; at exactly k/30 the
            // sample would not be written.
            RecordAt(k / 30f + 0.001f, k);
        }
        // The clock at the finish becomes the recording time, so length can be chosen
        // independently of the number of samples.
        m_clock = length;
        Ghosts.FinishRecording(level);
    }

    [Fact]
    public void A_sample_is_due_strictly_after_its_time_and_at_most_one_is_written_a_call()
    {
        m_clock = 0f;
        Ghosts.StartRecording(Vector3.Zero, Quaternion.Identity);
        Assert.Single(Ghosts.RecordedFrames);

        RecordAt(1f / 30f);
        Assert.Single(Ghosts.RecordedFrames);
        RecordAt(1f / 30f + 0.001f);
        Assert.Equal(2, Ghosts.RecordedFrames.Count);

        // Late calls catch up one sample each, and a pause does not stop the clock.
        Ghosts.PauseRecording();
        RecordAt(0.5f);
        Assert.Equal(2, Ghosts.RecordedFrames.Count);
        Ghosts.ResumeRecording();
        // The third sample was due at 2/30 s and the fourth at 3/30 s. Both are overdue at 0.5 s,
        // yet each call writes just one, so two calls bring the count from 2 to 4.
        RecordAt(0.5f);
        RecordAt(0.5f);
        Assert.Equal(4, Ghosts.RecordedFrames.Count);
    }

    [Fact]
    public void Events_of_one_interval_share_a_sample_by_bit_and_metadata_goes_to_the_next_sample_in_order()
    {
        m_clock = 0f;
        // Sent before recording starts, so neither this event nor the metadata with key 9 may turn
        // up in a sample.
        Ghosts.RecordEvent(1);
        Ghosts.AddMetadata(9, 9);
        Ghosts.StartRecording(Vector3.Zero, Quaternion.Identity);
        Ghosts.RecordEvent(3);
        // Events are bits of a 32-bit integer and the number wraps: 35 - 32 = 3, so this lands on
        // the same bit as event 3. Together with event 0, sent during the pause, the sample holds
        // 0b1001.
        Ghosts.RecordEvent(35);
        Ghosts.PauseRecording();
        Ghosts.RecordEvent(0);
        Ghosts.AddMetadata(1, new Vector3(1f, 2f, 3f));
        Ghosts.AddMetadata(2, 0.5f);
        Ghosts.ResumeRecording();
        RecordAt(0.05f);
        // 0.07 s is past the due time of sample 2 (about 0.067 s). That sample must be empty,
        // because the pending events and metadata went to sample 1.
        RecordAt(0.07f);

        GhostManager.Frame first = Ghosts.RecordedFrames[1];
        Assert.Equal(0b1001, first.events);
        Assert.Equal([1, 2], first.metadata.Select(m => m.key));
        Assert.Equal(new Vector3(1f, 2f, 3f), first.metadata[0].vector3Value);
        Assert.Equal((0, 0f), (first.metadata[0].integerValue, first.metadata[0].floatValue));
        Assert.Equal((Vector3.Zero, 0, 0.5f), (first.metadata[1].vector3Value, first.metadata[1].integerValue, first.metadata[1].floatValue));
        Assert.Equal(0, Ghosts.RecordedFrames[2].events);
        Assert.Empty(Ghosts.RecordedFrames[2].metadata);
        Assert.Equal(0, Ghosts.RecordedFrames[0].events);
    }

    [Fact]
    public void A_finished_run_is_written_as_compact_json_under_the_data_directory_and_a_second_save_takes_the_next_number()
    {
        SaveRun(12, 3, 0.1f);
        SaveRun(12, 2, 0.05f);

        string first = Path.Combine(GhostFolder, "Track_l12_g0.bytes");
        Assert.Equal(Path.Combine(GhostFolder, "Track_l12_g1.bytes"), Ghosts.LastSavedFile);
        Assert.Equal(2, Ghosts.BuildFileNamesForLevel(12, GhostManager.CompareType.TIME));
        byte[] bytes = File.ReadAllBytes(first);
        // 0xEF is the first byte of a UTF-8 byte order mark, which the file must not start with.
        Assert.NotEqual(0xEF, bytes[0]);
        string text = Encoding.UTF8.GetString(bytes);
        Assert.StartsWith("{\"m_fileName\":\"Track_l12_g0\",\"m_recordingTime\":0.1,\"m_frameRate\":30,\"m_frames\":[{\"position\":{\"x\":0,\"y\":0,\"z\":0},"
            + "\"rotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},\"events\":0,\"metadata\":[]}", text);
        Assert.DoesNotContain(" ", text);
        Assert.DoesNotContain("\n", text);
        Assert.False(Ghosts.IsRecording);
    }

    [Fact]
    public void Level_ghosts_load_up_to_the_first_gap_and_order_by_time_or_by_length()
    {
        SaveRun(4, 3, 12f);
        SaveRun(4, 5, 10.5f);
        SaveRun(4, 4, 11f);
        SaveRun(4, 2, 1f);
        // Renaming number 2 leaves a gap, so loading stops after 0 and 1. Number 3 lasts only 1 s
        // and would come first by time, so its absence shows that files past the gap are not read.
        File.Move(Path.Combine(GhostFolder, "Track_l4_g2.bytes"), Path.Combine(GhostFolder, "Track_l4_g9.bytes"));

        Assert.Equal(2, Ghosts.BuildFileNamesForLevel(4, GhostManager.CompareType.TIME));
        Assert.Equal(["Track_l4_g1", "Track_l4_g0"], Loaded());

        // By time the shorter run comes first (10.5 s before 12 s); by frames the longer one does
        // (5 samples before 3). Both orders put number 1 ahead here.
        Ghosts.BuildFileNamesForLevel(4, GhostManager.CompareType.FRAMES);
        Assert.Equal(["Track_l4_g1", "Track_l4_g0"], Loaded());
        Assert.Equal(5, Ghosts.GetGhostData(0)!.m_frames.Count);
        Assert.Null(Ghosts.GetGhostData(2));
        Assert.Null(Ghosts.GetGhostData(-1));

        Ghosts.BuildFileNamesForLevel(4, GhostManager.CompareType.RANDOM);
        // Sorted by name before comparing, since the random order may come out either way.
        Assert.Equal(["Track_l4_g0", "Track_l4_g1"], Loaded().Order());
        // A level without files returns 0 and also drops the ghosts loaded for the previous level.
        Assert.Equal(0, Ghosts.BuildFileNamesForLevel(5, GhostManager.CompareType.TIME));
        Assert.Equal(0, Ghosts.GetNumLoadedRecordings());
    }

    private string[] Loaded() => [.. Enumerable.Range(0, Ghosts.GetNumLoadedRecordings()).Select(i => Ghosts.GetGhostData(i)!.m_fileName)];

    /// <summary>
    /// The first value only labels the failure message; the second replaces the content of the
    /// middle file.
    /// </summary>
    [Theory]
    [InlineData("truncated", "{\"m_fileName\":\"Track_l7_g1\",\"m_recordingTime\":1,\"m_frameRate\":30,\"m_frames\":[{\"position\":{\"x\":0")]
    [InlineData("not JSON", "GHOST\u0001\u0002")]
    [InlineData("no frame rate", "{\"m_fileName\":\"Track_l7_g1\",\"m_recordingTime\":1,\"m_frames\":[]}")]
    [InlineData("a frame without its rotation", "{\"m_fileName\":\"Track_l7_g1\",\"m_recordingTime\":1,\"m_frameRate\":30,\"m_frames\":[{\"position\":{\"x\":0,\"y\":0,\"z\":0},\"events\":0}]}")]
    [InlineData("an empty file", "")]
    public void A_damaged_ghost_is_skipped_with_one_line_naming_it_and_the_others_still_load(string damage, string text)
    {
        SaveRun(7, 3, 2f);
        SaveRun(7, 3, 2f);
        SaveRun(7, 3, 1f);
        // The damaged file still exists, so it is not a gap: loading continues to number 2. Runs 0
        // and 2 last 2 s and 1 s, hence the order 2, 0.
        File.WriteAllText(Path.Combine(GhostFolder, "Track_l7_g1.bytes"), text);
        // Cleared after saving so that the log holds only what loading writes.
        DebugLog.ClearRecent();

        int loaded = Ghosts.BuildFileNamesForLevel(7, GhostManager.CompareType.TIME);

        Assert.True(loaded == 2, damage);
        Assert.Equal(["Track_l7_g2", "Track_l7_g0"], Loaded());
        string line = Assert.Single(DebugLog.Recent, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains("Track_l7_g1.bytes", line);
    }

    [Fact]
    public void A_ghost_that_is_a_pipe_is_refused_unread()
    {
        SaveRun(8, 3, 2f);
        // Opening a named pipe for reading normally blocks until something writes to it, so a
        // loader that tried to read this one could hang the test.
        UnreadablePaths.Make(Path.Combine(GhostFolder, "Track_l8_g1.bytes"), "fifo");
        DebugLog.ClearRecent();

        Assert.Equal(1, Ghosts.BuildFileNamesForLevel(8, GhostManager.CompareType.TIME));
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains("Track_l8_g1.bytes"));
    }

    [Fact]
    public void A_ghost_that_cannot_be_created_is_logged_and_play_goes_on()
    {
        // A file where the resources folder should be: nothing can be created below it.
        File.WriteAllText(Path.Combine(DataDir, "Resources"), "not a folder");
        DebugLog.ClearRecent();

        SaveRun(3, 3, 1f);

        Assert.Null(Ghosts.LastSavedFile);
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("error:", StringComparison.Ordinal) && l.EndsWith("\n Cannot create file.", StringComparison.Ordinal));
        // A missing file gives null and a log line, not an exception, so a caller has to check the
        // result.
        Assert.Null(Ghosts.LoadGhostData("Track_l3_g0"));
        Assert.Contains(DebugLog.Recent, l => l == "error: GhostData/Track_l3_g0\n Cannot open file.");
        // One more frame shows that the failed save and load leave the game able to run.
        Host.RunFrame();
    }
}
