using System.Text.RegularExpressions;
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Game;
using Dreamdig.Tests.App;

namespace Dreamdig.Tests.Reliability;

/// <summary>
/// One seeded random script of tens of thousands of frames (digging, taps that start stages, restarts),
/// run five times: twice in this process and three times as the real executable at once, each under other
/// JIT settings. Every run must end in the same state, bit for bit, and log the same analytics.
/// </summary>
public sealed partial class SameRunTests : IDisposable
{
    private const int FRAMES = 20_000;
    private const int SEED = 7;
    private readonly TempDirectory m_root = new("same");

    public SameRunTests()
    {
        DebugLog.EchoToStandardError = false;
    }

    public void Dispose() => m_root.Dispose();

    /// <summary>Runs the script on the real game in this process from a fresh data directory; returns the end state.</summary>
    internal static string RunInProcess(string script, int frames, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        HeadlessHost host = GameLauncher.CreateHeadless(dataDir, ScriptedInputSource.Parse(script));
        try
        {
            host.RunFrames(frames);
            Assert.Empty(host.Runtime.HookErrors);
            string hash = StateHash.Format(StateHash.Compute(host.Runtime));
            host.Quit();
            return hash;
        }
        finally
        {
            host.Dispose();
            DebugLog.CloseFile();
        }
    }

    [Fact]
    [Trait("Category", "Soak")]
    public async Task The_same_script_run_five_times_some_at_once_ends_in_the_same_state()
    {
        string script = RandomDigScript.Generate(SEED, FRAMES);
        string scriptFile = Path.Combine(m_root.Path, "script.txt");
        File.WriteAllText(scriptFile, script);

        // Three executables at once, loading the machine, each compiled differently.
        Dictionary<string, string>[] settings =
        [
            new() { ["DOTNET_TieredCompilation"] = "0" },
            new() { ["DOTNET_TieredPGO"] = "0", ["DOTNET_TC_QuickJitForLoops"] = "0" },
            new() { ["DOTNET_ReadyToRun"] = "0", ["DOTNET_OSR_HitLimit"] = "1" },
        ];
        Task<string>[] processes = settings.Select((env, i) => Task.Run(() =>
        {
            string dir = Path.Combine(m_root.Path, "process" + i);
            (int code, string err) = GameProcess.Run(env, "--headless", "--frames", FRAMES.ToString(), "--input", scriptFile, "--data-dir", dir);
            Assert.True(code == 0, err);
            return EndState(dir);
        })).ToArray();

        string first = RunInProcess(script, FRAMES, Path.Combine(m_root.Path, "a"));
        // Jitter2 numbers bodies and shapes from one counter per process: the second run gets other ids.
        for (int i = 0; i < 1237; i++)
        {
            _ = new Jitter2.Collision.Shapes.SphereShape(1f);
        }
        string second = RunInProcess(script, FRAMES, Path.Combine(m_root.Path, "b"));
        string[] others = await Task.WhenAll(processes);

        Assert.Equal([first, first, first, first], [second, .. others]);
        string analytics = File.ReadAllText(Path.Combine(m_root.Path, "a", "analytics.jsonl"));
        Assert.Contains("game_level_progress", analytics);
        foreach (string dir in new[] { "b", "process0", "process1", "process2" })
        {
            Assert.Equal(analytics, File.ReadAllText(Path.Combine(m_root.Path, dir, "analytics.jsonl")));
        }
    }

    private static string EndState(string dataDir)
    {
        Match m = EndStateLine().Match(File.ReadAllText(Path.Combine(dataDir, "log.txt")));
        Assert.True(m.Success, "the run logged no end state");
        return m.Groups[1].Value;
    }

    [GeneratedRegex("end state ([0-9a-f]{16}) at frame")]
    private static partial Regex EndStateLine();
}
