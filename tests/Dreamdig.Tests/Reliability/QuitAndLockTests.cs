using System.Diagnostics;
using Dreamdig.Engine.Storage;
using Dreamdig.Tests.App;

namespace Dreamdig.Tests.Reliability;

/// <summary>The real executable stopped by signals, fought over by a second copy, and unable to save at the end.</summary>
public sealed class QuitAndLockTests : IDisposable
{
    private readonly TempDirectory m_root = new("quit");

    public void Dispose() => m_root.Dispose();

    private string DataDir => Path.Combine(m_root.Path, "data");

    /// <summary>A headless game that would play for hours, started and waited for until its first stage is loaded.</summary>
    private sealed class RunningGame : IDisposable
    {
        private readonly Task<string> m_err;
        private readonly Task<string> m_out;

        public RunningGame(string dataDir, bool window = false)
        {
            string log = Path.Combine(dataDir, "log.txt");
            int before = LoadedCount(log);
            Process = window
                ? GameProcess.Start(null, "--frames", "100000000", "--data-dir", dataDir)
                : GameProcess.Start(null, "--headless", "--frames", "100000000", "--data-dir", dataDir);
            m_err = Process.StandardError.ReadToEndAsync();
            m_out = Process.StandardOutput.ReadToEndAsync();
            bool loaded = SpinWait.SpinUntil(() => Process.HasExited || LoadedCount(log) > before, 180_000);
            Assert.True(loaded && !Process.HasExited, "the game did not reach its first stage");
        }

        public Process Process { get; }

        public string Output => m_err.Result + m_out.Result;

        public void Signal(string name)
        {
            using Process kill = Process.Start("kill", $"-{name} {Process.Id}")!;
            kill.WaitForExit();
        }

        public int WaitForExit()
        {
            // Generous: a loaded build machine can take long to run even one frame.
            if (!Process.WaitForExit(180_000))
            {
                Process.Kill();
                Assert.Fail("the game did not quit within three minutes of the signal: " + Output);
            }
            return Process.ExitCode;
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill();
            }
            Process.Dispose();
        }
    }

    private static int LoadedCount(string log) =>
        File.Exists(log) ? ReadShared(log).Split("level loaded").Length - 1 : 0;

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// The quit signals, less those this test process was started ignoring: a child inherits an ignored
    /// signal (a shell ignores SIGINT for its background jobs) and .NET rightly leaves it ignored.
    /// </summary>
    public static TheoryData<string> QuitSignalNames()
    {
        var names = new TheoryData<string> { "TERM", "HUP" };
        if (!IgnoredHere(2))
        {
            names.Add("INT");
        }
        return names;
    }

    private static bool IgnoredHere(int signal)
    {
        string? line = File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) : null;
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    [Theory]
    [MemberData(nameof(QuitSignalNames))]
    public void A_quit_signal_saves_as_a_normal_quit(string signal)
    {
        using var game = new RunningGame(DataDir);
        Assert.False(File.Exists(Path.Combine(DataDir, PreferenceStore.FILE_NAME)), "nothing is saved before the quit");

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit());
        Assert.True(File.Exists(Path.Combine(DataDir, PreferenceStore.FILE_NAME)), "the quit did not save");
        Assert.Contains($"SIG{signal} received", ReadShared(Path.Combine(DataDir, "log.txt")));
    }

    [WindowFact]
    public void A_quit_signal_to_the_window_saves_as_a_normal_quit()
    {
        using var game = new RunningGame(DataDir, window: true);

        game.Signal("TERM");

        Assert.Equal(0, game.WaitForExit());
        Assert.True(File.Exists(Path.Combine(DataDir, PreferenceStore.FILE_NAME)), "the quit did not save");
        Assert.Contains("SIGTERM received", ReadShared(Path.Combine(DataDir, "log.txt")));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_directory_exits_2_and_leaves_the_first_alone()
    {
        using var game = new RunningGame(DataDir);

        (int code, string err) = GameProcess.Run("--headless", "--frames", "30", "--data-dir", DataDir);

        Assert.Equal(2, code);
        Assert.Contains($"already running with the data directory {DataDir}", err);
        Assert.False(game.Process.HasExited);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
        // The lock goes with the process: the next start is let in.
        (int again, string againErr) = GameProcess.Run("--headless", "--frames", "30", "--data-dir", DataDir);
        Assert.True(again == 0, againErr);
    }

    [Fact]
    public void A_save_at_quit_that_fails_is_logged_keeps_the_old_file_and_exits_1()
    {
        (int first, string firstErr) = GameProcess.Run("--headless", "--frames", "60", "--data-dir", DataDir);
        Assert.True(first == 0, firstErr);
        byte[] saved = File.ReadAllBytes(Path.Combine(DataDir, PreferenceStore.FILE_NAME));

        using var game = new RunningGame(DataDir);
        // The folder goes away under the running game and a file takes its place: nothing can be written there.
        string moved = DataDir + ".moved";
        Directory.Move(DataDir, moved);
        File.WriteAllText(DataDir, "");
        game.Signal("TERM");

        Assert.Equal(1, game.WaitForExit());
        Assert.DoesNotContain("Unhandled exception", game.Output);
        Assert.Contains("the save at quit failed", ReadShared(Path.Combine(moved, "log.txt")));
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(moved, PreferenceStore.FILE_NAME)));
    }
}
