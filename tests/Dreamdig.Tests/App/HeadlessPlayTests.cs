/*
 * Plays a scripted tap in the real executable and judges the result only from the analytics and
 * log files it leaves in the data directory. The script, the saves and the outputs share one
 * temporary directory, removed after the test.
 */
using System.Text.Json;

namespace Dreamdig.Tests.App;

/// <summary>The built game run headless with a scripted tap, as a player would start a stage.</summary>
public sealed class HeadlessPlayTests : IDisposable
{
    private readonly TempDirectory m_dataDir = new("run");

    public void Dispose() => m_dataDir.Dispose();

    [Fact]
    public void A_tap_at_frame_30_starts_level_0_stage_0_and_logs_it()
    {
        string script = Path.Combine(m_dataDir.Path, "tap.txt");
        // The pointer goes down in the middle of the screen at frame 30 and up at 32, leaving the
        // rest of the 60 frames for the stage to load and be logged.
        File.WriteAllText(script, "# tap the start screen\n30 down 0.5 0.5\n32 up\n");

        (int code, string err) = GameProcess.Run("--headless", "--frames", "60", "--input", script, "--data-dir", m_dataDir.Path);

        Assert.True(code == 0, err);
        // The analytics file holds one JSON document per line, so each line is parsed by itself.
        JsonElement[] progress = File.ReadAllLines(Path.Combine(m_dataDir.Path, "analytics.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "game_level_progress")
            .Select(e => e.GetProperty("parameters"))
            .ToArray();
        // Single fails on none as well as on two, so a tap that started the stage twice would be
        // caught.
        JsonElement start = Assert.Single(progress);
        Assert.Equal(0, start.GetProperty("game_level_value").GetInt32());
        Assert.Equal(0, start.GetProperty("game_stage_value").GetInt32());
        Assert.Equal("start", start.GetProperty("game_stage_context").GetString());
        Assert.Contains("level loaded", File.ReadAllText(Path.Combine(m_dataDir.Path, "log.txt")));
    }
}
