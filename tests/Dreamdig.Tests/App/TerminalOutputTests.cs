namespace Dreamdig.Tests.App;

/// <summary>What a player running the game from a terminal sees there, and what goes to the log file instead.</summary>
public sealed class TerminalOutputTests : IDisposable
{
    private readonly TempDirectory m_root = new("run");
    private readonly string m_dataDir;

    public TerminalOutputTests()
    {
        // A data directory the game has to make itself, as on a first run.
        m_dataDir = Path.Combine(m_root.Path, "data");
    }

    public void Dispose() => m_root.Dispose();

    [Fact]
    public void A_headless_run_prints_its_start_line_and_nothing_else_while_the_debug_lines_go_to_the_log_file() =>
        AssertTerminalAndLog("--headless", "--frames", "90", "--data-dir", m_dataDir);

    [WindowFact]
    public void A_window_run_prints_its_start_line_and_warnings_only_and_no_native_audio_noise() =>
        AssertTerminalAndLog("--width", "540", "--height", "960", "--frames", "90", "--data-dir", m_dataDir);

    private void AssertTerminalAndLog(params string[] args)
    {
        (int code, string err) = GameProcess.Run(args);

        Assert.True(code == 0, err);
        string[] lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines, line => line.StartsWith("Dreamdig ", StringComparison.Ordinal));
        Assert.All(lines.Where(line => !line.StartsWith("Dreamdig ", StringComparison.Ordinal)), line => Assert.StartsWith("warning: ", line));
        Assert.DoesNotContain("ALSA", err);
        string log = File.ReadAllText(Path.Combine(m_dataDir, "log.txt"));
        Assert.Contains("level loaded", log);
        Assert.Contains("Register goal", log);
    }
}
