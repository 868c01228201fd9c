/*
 * Checks that tournament progress survives a restart by running the game in separate processes and
 * reading what they leave on disk. RoundScript first makes two helper runs in the scratch folder,
 * one to record a winning dig and one to learn when a round begins, and joins the results into the
 * input for the first real run. The test then checks the log, the stored tournament values and the
 * ghost file. The two real runs share m_dataDir and must happen in order, because the second
 * continues from what the first saved.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Dreamdig.Engine.Storage;
using Dreamdig.Tests.App;
using HXCore;
using HXGameplay;

namespace Dreamdig.Tests.Meta;

/// <summary>
/// The real executable, run twice over one data directory: the first run enters the tournament from the
/// start screen and wins its first round with a scripted dig, then quits; the second finds the tournament
/// at round 2 with the same field, and the round plays the ghost the first run saved.
/// </summary>
public sealed class TournamentRunTests : IDisposable
{
    private const string COURSE = "1-1";
    private const int ENTER_FRAME = 10;
    private const int PLAY_FRAME = 20;

    private readonly TempDirectory m_dataDir = new("tournament-run");
    /// <summary>
    /// Kept apart from m_dataDir so that saves made by the recording and probe runs cannot give the
    /// first real run a tournament already under way.
    /// </summary>
    private readonly TempDirectory m_scratch = new("tournament-run-scratch");

    public void Dispose()
    {
        m_dataDir.Dispose();
        m_scratch.Dispose();
    }

    /// <summary>
    /// Expands to "10 key T" and "20 key Return", one per line. The final newline matters because
    /// RoundScript appends the dig straight after it.
    /// </summary>
    private static readonly string s_enterAndPlay = $"{ENTER_FRAME} key T\n{PLAY_FRAME} key Return\n";

    private static string Log(string dataDir) => File.ReadAllText(Path.Combine(dataDir, "log.txt"));

    /// <summary>
    /// The stage's shipped solution as a pointer script for a tournament round: recorded from a run that
    /// opens on the stage, then moved to the frame the round's play starts at (read from a probe run).
    /// </summary>
    private string RoundScript()
    {
        string soloDir = Path.Combine(m_scratch.Path, "solo");
        string recording = Path.Combine(m_scratch.Path, "solo.txt");
        Directory.CreateDirectory(soloDir);
        (int code, string err) = GameProcess.Run("--headless", "--stage", COURSE, "--solution", "--record", recording, "--frames", "400", "--data-dir", soloDir);
        Assert.True(code == 0, err);
        // Keeps the lines that begin with a frame number, so recorded[0] is the first input event
        // and FrameOf can parse each one.
        string[] recorded = File.ReadAllLines(recording).Where(l => l.Length > 0 && char.IsDigit(l[0])).ToArray();
        string solution = Path.Combine(Path.GetDirectoryName(GameProcess.DllPath)!, "content", "Scenes", "L01-S1.solution");
        int firstSolutionFrame = File.ReadLines(solution).Where(l => l.Length > 0 && char.IsDigit(l[0])).Select(FrameOf).First();
        // The recording counts frames from the start of the run, the solution file from the start
        // of play; the difference for the same first event is the frame play began. For example, a
        // first event at 30 in the solution and 35 in the recording gives 5.
        int soloStart = FrameOf(recorded[0]) - firstSolutionFrame;

        string probeDir = Path.Combine(m_scratch.Path, "probe");
        string probeScript = Path.Combine(m_scratch.Path, "probe.txt");
        Directory.CreateDirectory(probeDir);
        // The probe uses the same two key presses as the real run, so the start frame it logs also
        // holds for the real run.
        File.WriteAllText(probeScript, s_enterAndPlay);
        (code, err) = GameProcess.Run("--headless", "--input", probeScript, "--frames", "60", "--data-dir", probeDir);
        Assert.True(code == 0, err);
        Match start = Regex.Match(Log(probeDir), @"tournament round 1 starts at frame (\d+)");
        Assert.True(start.Success, "the probe's round did not start");
        // Continuing the example, a round that starts at frame 45 gives a shift of 40, and the
        // event recorded at 35 moves to 75, again 30 frames into play.
        int shift = int.Parse(start.Groups[1].Value, CultureInfo.InvariantCulture) - soloStart;

        IEnumerable<string> moved = recorded.Select(l =>
        {
            string[] parts = l.Split(' ');
            // Only the leading frame number changes; the rest of the event is joined back as it
            // was.
            parts[0] = (FrameOf(l) + shift).ToString(CultureInfo.InvariantCulture);
            return string.Join(' ', parts);
        });
        return s_enterAndPlay + string.Join('\n', moved) + "\n";
    }

    /// <summary>
    /// Throws on a line that does not start with a number, which is why callers filter lines first.
    /// </summary>
    private static int FrameOf(string line) => int.Parse(line.Split(' ')[0], CultureInfo.InvariantCulture);

    private Dictionary<string, BucketValue> Tournament()
    {
        // Opened anew on each call, so the values are those the most recently finished run wrote.
        PreferenceStore prefs = PreferenceStore.Open(Path.Combine(m_dataDir.Path, PreferenceStore.FILE_NAME));
        return BucketEntryCodec.DecodeEntry(prefs.GetString(BucketTournaments.BUCKET_KEY, ""));
    }

    private string[] StoredField()
    {
        Assert.True(Tournament()[TournamentManagerBase.CURRENT_TOURNAMENT_COMPETITORS].TryGetText(out string text));
        using JsonDocument doc = JsonDocument.Parse(text);
        // The stored value is itself JSON text. Each competitor becomes "name#badge", so two
        // fields can be compared as plain strings, order included.
        return [.. doc.RootElement.GetProperty("savedList").EnumerateArray()
            .Select(c => $"{c.GetProperty("m_competitorName").GetString()}#{c.GetProperty("m_tournamentBadgeID").GetInt32()}")];
    }

    private int StoredInt(string key)
    {
        // An absent key already throws at the lookup; the assertion covers a value that is not an
        // integer and names the key.
        Assert.True(Tournament()[key].TryGetInt(out int value), key);
        return value;
    }

    [Fact]
    public void A_round_won_in_one_run_is_followed_by_the_next_round_with_the_same_field_and_its_ghost_in_the_next_run()
    {
        string script = Path.Combine(m_scratch.Path, "round1.txt");
        File.WriteAllText(script, RoundScript());

        (int code, string err) = GameProcess.Run("--headless", "--input", script, "--frames", "480", "--data-dir", m_dataDir.Path);

        Assert.True(code == 0, err);
        string log = Log(m_dataDir.Path);
        Assert.Contains($"tournament 1 round 1 of 3 on stage {COURSE}", log);
        Assert.Contains("through to the next round", log);
        // Rounds are stored counting from 1, so winning round 1 leaves 2 here.
        Assert.Equal(2, StoredInt(TournamentManagerBase.CURRENT_TOURNAMENT_CURRENT_ROUND));
        string[] field = StoredField();
        Assert.Equal(5, field.Length);
        string ghost = Path.Combine(m_dataDir.Path, "Resources", "GhostData", "Track_l0_g0.bytes");
        Assert.True(File.Exists(ghost), "the first run left no ghost");
        using (JsonDocument doc = JsonDocument.Parse(File.ReadAllText(ghost)))
        {
            Assert.Equal("Track_l0_g0", doc.RootElement.GetProperty("m_fileName").GetString());
            Assert.True(doc.RootElement.GetProperty("m_frames").GetArrayLength() > 60);
        }

        string second = Path.Combine(m_scratch.Path, "round2.txt");
        // No dig follows the key presses this time, so the player does not win and the ghost has
        // time to play out.
        File.WriteAllText(second, s_enterAndPlay);
        // Long enough for the 4.1 s ghost to run its course, too short for the field to fill the places.
        (code, err) = GameProcess.Run("--headless", "--input", second, "--frames", "330", "--data-dir", m_dataDir.Path);

        Assert.True(code == 0, err);
        log = Log(m_dataDir.Path);
        Assert.Contains($"tournament 1 round 2 of 3 on stage {COURSE}", log);
        Assert.Contains("tournament ghost Track_l0_g0 (", log);
        Match ghostRun = Regex.Match(log, @"tournament ghost finished its run after (\d+) poses");
        Assert.True(ghostRun.Success, "the ghost did not play its run through");
        Assert.True(int.Parse(ghostRun.Groups[1].Value, CultureInfo.InvariantCulture) > 200, ghostRun.Value);
        Assert.Equal(field, StoredField());
        // Round 2 was started but not decided, so the stored round must not have moved.
        Assert.Equal(2, StoredInt(TournamentManagerBase.CURRENT_TOURNAMENT_CURRENT_ROUND));
    }
}
