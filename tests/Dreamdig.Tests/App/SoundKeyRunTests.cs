/*
 * Runs the game twice over one data directory, the only thing the runs share, and then reads the
 * log and the analytics. The first run presses M; the second has no input, so its sound state can
 * only come from what the first one saved.
 */
namespace Dreamdig.Tests.App;

/// <summary>The M key as a player meets it: pressed in one run of the game, remembered by the next.</summary>
public sealed class SoundKeyRunTests : IDisposable
{
    private readonly TempDirectory m_dir = new("run");

    public void Dispose() => m_dir.Dispose();

    private string[] SoundLines() => File.ReadAllLines(Path.Combine(m_dir.Path, "log.txt")).Where(l => l.Contains("sound: music")).ToArray();

    [Fact]
    public void Sound_switched_off_with_M_stays_off_in_the_next_run_and_the_toggle_is_recorded()
    {
        Directory.CreateDirectory(m_dir.Path);
        string script = Path.Combine(m_dir.Path, "press-m.txt");
        File.WriteAllText(script, "# the player presses M on the start screen\n20 key M\n");

        (int first, string firstErr) = GameProcess.Run("--headless", "--frames", "60", "--input", script, "--data-dir", m_dir.Path);
        Assert.True(first == 0, firstErr);
        (int second, string secondErr) = GameProcess.Run("--headless", "--frames", "10", "--data-dir", m_dir.Path);
        Assert.True(second == 0, secondErr);

        // Exactly two sound lines are expected over both runs, on before off. Each is cut from the
        // word "music", so whatever comes before it on the line does not matter.
        Assert.Equal(new[] { "music on, effects on", "music off, effects off" }, SoundLines().Select(l => l[(l.IndexOf("music", StringComparison.Ordinal))..]));
        string[] records = File.ReadAllLines(Path.Combine(m_dir.Path, "analytics.jsonl"));
        // The records are read after both runs, so Single also demands that restoring the setting
        // in the second run is not recorded as another toggle.
        string music = Assert.Single(records, l => l.Contains("\"Audio Music\""));
        Assert.Contains("\"action\":\"TOGGLED\"", music);
        Assert.Contains("\"value\":0", music);
    }
}
