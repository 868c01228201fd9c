/*
 * Starts the game with unusable paths or window sizes and checks the exit code, the message and
 * whether a save file appeared. The headless cases and the oversized window expect a refusal with
 * code 2 before play. The last test instead breaks a path that was good at startup, and expects
 * code 1 with the save still written. Each test works under m_root, which the constructor
 * prepares.
 */
using Dreamdig.Engine.Storage;
using Dreamdig.Tests.App;

namespace Dreamdig.Tests.Reliability;

/// <summary>Every path on the command line that cannot be used is answered before play: exit code 2 and one line naming it.</summary>
public sealed class BadPathTests : IDisposable
{
    private readonly TempDirectory m_root = new("paths");

    public BadPathTests()
    {
        // xUnit builds a new instance for each case, so each gets its own folder. The file serves
        // both as a path of the wrong kind and as a parent that cannot hold children.
        File.WriteAllText(Path.Combine(m_root.Path, "a-file"), "");
    }

    public void Dispose() => m_root.Dispose();

    /// <summary>{root} stands for a fresh folder holding one empty file, "a-file".</summary>
    [Theory]
    [InlineData("--data-dir", "{root}/a-file", "is a file")]
    [InlineData("--data-dir", "{root}/a-file/saves", "cannot be created")]
    [InlineData("--data-dir", "/proc", "cannot be written")]
    [InlineData("--screenshot", "{root}/missing/shot.png", "does not exist")]
    [InlineData("--screenshot", "{root}", "is a directory")]
    [InlineData("--screenshot", "/proc/shot.png", "cannot be written")]
    [InlineData("--screenshot", "{root}/a-file/shot.png", "does not exist")]
    public void A_path_that_cannot_be_used_exits_2_naming_it(string option, string path, string reason)
    {
        // Attribute arguments must be constants, so the real folder is filled in here. The later
        // check on the message then looks for the full path the game was given.
        path = path.Replace("{root}", m_root.Path);
        // A screenshot case gets a usable data directory, leaving the screenshot path as the one
        // thing to refuse.
        string dataDir = option == "--data-dir" ? path : Path.Combine(m_root.Path, "data");
        string[] args = option == "--data-dir"
            ? ["--headless", "--frames", "5", "--data-dir", path]
            : ["--headless", "--frames", "5", "--data-dir", dataDir, option, path];

        (int code, string err) = GameProcess.Run(args);

        Assert.Equal(2, code);
        // Single fails on a second non-empty line, so a stack trace after the message would not
        // pass.
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, line);
        Assert.Contains(reason, line);
        // This check counts most in the screenshot cases, where the data directory could have
        // taken a save.
        Assert.False(File.Exists(Path.Combine(dataDir, PreferenceStore.FILE_NAME)), "nothing may be played or saved");
    }

    [Theory]
    [InlineData("--width", "16385")]
    [InlineData("--height", "100000")]
    public void A_window_side_beyond_any_screen_exits_2(string option, string value)
    {
        (int code, string err) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", Path.Combine(m_root.Path, "data"), option, value);
        Assert.Equal(2, code);
        Assert.Contains($"{option} {value} is larger than any window can be", err);
    }

    [WindowFact]
    public void A_window_larger_than_the_screen_exits_2_before_play()
    {
        // A width of 16000 is below the sizes refused in the test above, so the refusal here comes
        // from comparing the window with the screen and has a different message.
        string dataDir = Path.Combine(m_root.Path, "data");
        (int code, string err) = GameProcess.Run("--frames", "5", "--data-dir", dataDir, "--width", "16000", "--height", "600");
        Assert.Equal(2, code);
        Assert.Contains("does not fit on the", err);
        Assert.False(File.Exists(Path.Combine(dataDir, PreferenceStore.FILE_NAME)));
    }

    [WindowFact]
    public void A_screenshot_that_fails_at_the_end_is_logged_and_the_quit_still_saves()
    {
        string dataDir = Path.Combine(m_root.Path, "data");
        string shots = Path.Combine(m_root.Path, "shots");
        Directory.CreateDirectory(shots);
        using System.Diagnostics.Process game = GameProcess.Start(null, "--frames", "600", "--data-dir", dataDir, "--screenshot", Path.Combine(shots, "end.png"));
        // Both streams are drained while the game runs; a full pipe could otherwise block it and
        // the wait for exit would time out.
        Task<string> err = game.StandardError.ReadToEndAsync();
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        // Once the game plays, its screenshot folder turns into a file.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(dataDir, "log.txt")) && File.ReadAllText(Path.Combine(dataDir, "log.txt")).Contains("level loaded"), 60_000));
        // The folder had to exist at startup to pass the early path check. This non-recursive
        // delete needs it empty, so it must happen before the screenshot is written.
        Directory.Delete(shots);
        File.WriteAllText(shots, "");
        Assert.True(game.WaitForExit(120_000));

        // Code 1 marks a failure after play, unlike the 2 given for paths refused at startup.
        Assert.Equal(1, game.ExitCode);
        Assert.Contains("could not write the screenshot", err.Result + output.Result);
        Assert.True(File.Exists(Path.Combine(dataDir, PreferenceStore.FILE_NAME)), "the quit save did not happen");
    }
}
