/*
 * Checks the command line at two levels. Calls to GameOptions.Parse inside the test process cover
 * accepted values and refusals, while whole runs through GameProcess cover the exit code, the
 * error text and the files left behind. Runs that need a data directory get their own
 * TempDirectory.
 */
namespace Dreamdig.Tests.App;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--frames", "0", "whole number above 0")]
    [InlineData("--width", "wide", "whole number above 0")]
    [InlineData("--bogus", null, "unknown option '--bogus'")]
    [InlineData("--data-dir", null, "needs a value")]
    [InlineData("--msaa", "4", "on or off, not '4'")]
    public void Bad_options_are_refused_with_the_reason(string option, string? value, string reason)
    {
        // A null value passes the option as the last argument with nothing after it, which is how
        // the "needs a value" case is reached.
        string[] args = value == null ? new[] { option } : new[] { option, value };
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Every_documented_option_parses()
    {
        GameOptions o = GameOptions.Parse(new[] { "--data-dir", "d", "--headless", "--frames", "5", "--input", "i.txt", "--screenshot", "s.png", "--width", "800", "--height", "600" });
        Assert.Equal(("d", true, 5, "i.txt", "s.png", 800, 600), (o.DataDirectory, o.Headless, o.Frames, o.InputFile, o.ScreenshotFile, o.Width, o.Height));
        Assert.False(o.Multisample);
        Assert.True(GameOptions.Parse(new[] { "--msaa", "on" }).Multisample);
        // When an option is repeated the later value wins: on followed by off gives off.
        Assert.False(GameOptions.Parse(new[] { "--msaa", "on", "--msaa", "off" }).Multisample);
    }

    [Fact]
    public void An_unknown_option_prints_the_usage_and_exits_2()
    {
        (int code, string err) = GameProcess.Run("--fly");
        Assert.Equal(2, code);
        Assert.Contains("unknown option '--fly'", err);
        Assert.Contains("usage:", err);
    }

    [Fact]
    public void A_headless_run_exits_0_after_its_frames_and_leaves_prefs_and_log()
    {
        using var temp = new TempDirectory("run");
        // TempDirectory creates only the parent, so finding the two files below also proves that
        // the run made its own data directory.
        string dir = Path.Combine(temp.Path, "data");
        (int code, string err) = GameProcess.Run("--headless", "--frames", "120", "--data-dir", dir);
        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
        Assert.True(File.Exists(Path.Combine(dir, "log.txt")));
    }

    [Fact]
    public void A_bad_input_script_names_its_line_and_exits_2()
    {
        using var temp = new TempDirectory("run");
        string dir = temp.Path;
        string script = Path.Combine(dir, "drag.txt");
        // The first line is valid and the second has an unknown verb, so the expected error
        // position is drag.txt:2.
        File.WriteAllText(script, "10 down 0.5 0.5\n12 wiggle\n");
        (int code, string err) = GameProcess.Run("--headless", "--frames", "5", "--input", script, "--data-dir", dir);
        Assert.Equal(2, code);
        Assert.Contains("drag.txt:2:", err);
    }
}
