/*
 * Checks capturing from both ends: most tests run the built game with capture options and look at
 * its exit code, its log or the pictures it leaves, while one calls CaptureVideo.Encode inside the
 * test process against a fake ffmpeg found through PATH. Scripts, data directories and pictures
 * live under one temporary root, deleted when the test is disposed. The tests that need a real
 * window are skipped where there is no display.
 */
using System.Buffers.Binary;
using Dreamdig.Engine;
using Dreamdig.Engine.Raylib;
using Dreamdig.Tests.App;

namespace Dreamdig.Tests.DevTools;

/// <summary>--capture and --cpi from the command line, and the hand-over of the frames to ffmpeg.</summary>
public sealed class CaptureOptionTests : IDisposable
{
    private readonly TempDirectory m_root = new("capture");

    public CaptureOptionTests()
    {
        // Encode runs in this process, so what it logs lands in this process's DebugLog. Clearing
        // the recent lines first means a failure message found there later was written after this
        // point.
        DebugLog.EchoToStandardError = false;
        DebugLog.ClearRecent();
    }

    public void Dispose() => m_root.Dispose();

    /// <summary>
    /// The first value of each row is the expected message; params gathers the others as the
    /// command line, to which the test adds its data directory.
    /// </summary>
    [Theory]
    [InlineData("--capture records what the window draws", "--headless", "--capture", "frames")]
    [InlineData("--cpi opens the capture scene, not a stage", "--cpi", "--stage", "1-1")]
    public void Options_that_cannot_go_together_exit_2(string message, params string[] args)
    {
        (int code, string err) = GameProcess.Run([.. args, "--data-dir", Path.Combine(m_root.Path, "data")]);

        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    [Fact]
    public void The_cpi_scene_runs_headless_to_its_end_without_errors()
    {
        string script = Path.Combine(m_root.Path, "hold.txt");
        // The pointer goes down in the middle of the screen at 10 and is lifted at 400, so the
        // release still falls inside the 420 frames of the run.
        File.WriteAllText(script, "10 down 0.5 0.5\n400 up\n");
        string dataDir = Path.Combine(m_root.Path, "data");

        (int code, string err) = GameProcess.Run("--headless", "--cpi", "--input", script, "--frames", "420", "--data-dir", dataDir);

        Assert.True(code == 0, err);
        // The exit code alone would miss an error that was logged and survived, so the whole log
        // is searched for the lower-case word.
        Assert.DoesNotContain("error", File.ReadAllText(Path.Combine(dataDir, "log.txt")));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void The_frames_reach_ffmpeg_as_single_arguments_whatever_the_folder_is_called(int exitCode, bool encoded)
    {
        // The fake ffmpeg is a shell script that needs Unix file modes, so on Windows the test
        // passes without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        string tools = Path.Combine(m_root.Path, "tools");
        Directory.CreateDirectory(tools);
        string argsFile = Path.Combine(m_root.Path, "args.txt");
        string fake = Path.Combine(tools, "ffmpeg");
        // Writes each argument on its own line, so a path split at its spaces would show up as
        // several lines. It then prints one line to standard error and exits with the code under
        // test.
        File.WriteAllText(fake, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{argsFile}'\necho 'broken pipe' >&2\nexit {exitCode}\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // A shell would cut this name at the spaces and the semicolon; it has to arrive whole.
        string frames = Path.Combine(m_root.Path, "my frames; rm -rf ~");
        Directory.CreateDirectory(frames);
        string? path = Environment.GetEnvironmentVariable("PATH");
        bool result;
        try
        {
            // The tools folder goes first, so the fake is found before an installed ffmpeg.
            Environment.SetEnvironmentVariable("PATH", tools + Path.PathSeparator + path);
            result = CaptureVideo.Encode(frames);
            // A script just written may be refused for a moment while another process forked meanwhile holds it.
            for (int attempt = 0; attempt < 5 && !File.Exists(argsFile); attempt++)
            {
                // The script writes its arguments before it exits, even with code 3, so a missing
                // file means it never ran, not that encoding failed. Only the last call's result
                // is kept.
                Thread.Sleep(100);
                result = CaptureVideo.Encode(frames);
            }
        }
        finally
        {
            // PATH belongs to the whole process, so it is put back even when Encode throws.
            Environment.SetEnvironmentVariable("PATH", path);
        }

        Assert.Equal(encoded, result);
        string[] args = File.ReadAllLines(argsFile);
        Assert.Contains(Path.Combine(frames, "frame_%05d.png"), args);
        Assert.Equal(Path.Combine(frames, CaptureVideo.VIDEO_FILE), args[^1]);
        // Taking two items from the first -framerate on proves that 60 directly follows it.
        Assert.Equal(["-framerate", "60"], args.SkipWhile(a => a != "-framerate").Take(2));
        if (!encoded)
        {
            Assert.Contains(DebugLog.Recent, l => l.Contains("ffmpeg could not make the capture video: broken pipe", StringComparison.Ordinal));
        }
    }

    [WindowFact]
    public void Capturing_a_scripted_dig_writes_every_frame_as_a_numbered_picture_of_the_window()
    {
        string frames = Path.Combine(m_root.Path, "frames");

        (int code, string err) = GameProcess.Run("--stage", "1-1", "--solution", "--frames", "24", "--capture", frames,
            "--data-dir", Path.Combine(m_root.Path, "data"));

        Assert.True(code == 0, err);
        // The five-digit padding makes text order equal to number order.
        string[] files = Directory.GetFiles(frames, "frame_*.png").Select(Path.GetFileName).Order().ToArray()!;
        // The first frames, before anything is loaded, have no picture and are left out; from the first
        // picture on there is one per frame, numbered without gaps.
        Assert.InRange(files.Length, 20, 24);
        Assert.Equal(Enumerable.Range(1, files.Length).Select(i => $"frame_{i:D5}.png"), files);
        // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the big-endian width is at byte 16 and the height at byte 20; 24 bytes cover
        // both.
        byte[] header = File.ReadAllBytes(Path.Combine(frames, files[^1]))[..24];
        Assert.Equal((540, 960), (BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20))));
    }

    [WindowFact]
    public void A_capture_hides_the_game_s_pointer_that_an_ordinary_run_draws_over_the_picture()
    {
        // The same scripted run twice, the pointer moved onto the sky: only the pointer may tell them apart.
        string script = Path.Combine(m_root.Path, "move.txt");
        File.WriteAllText(script, "10 move 0.50 0.15\n20 move 0.52 0.16\n");
        string plain = Path.Combine(m_root.Path, "plain.png");
        string captured = Path.Combine(m_root.Path, "captured.png");

        (int code, string err) = GameProcess.Run("--input", script, "--frames", "40", "--screenshot", plain, "--data-dir", Path.Combine(m_root.Path, "a"));
        Assert.True(code == 0, err);
        (code, err) = GameProcess.Run("--input", script, "--frames", "40", "--screenshot", captured, "--capture", Path.Combine(m_root.Path, "frames"),
            "--data-dir", Path.Combine(m_root.Path, "b"));
        Assert.True(code == 0, err);

        (int width, int height, byte[] a) = ScreenCapture.ReadPng(plain);
        (_, _, byte[] b) = ScreenCapture.ReadPng(captured);
        // The last scripted position in pixels: in a 540 x 960 picture, 0.52 and 0.16 give (280,
        // 153).
        int pointerX = (int)(0.52f * width), pointerY = (int)(0.16f * height);
        int insideCursor = 0, elsewhere = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                // Sums the differences of the first three of a pixel's four bytes. A total of 23
                // still counts as equal, 24 as different.
                if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) < 24)
                {
                    continue;
                }
                // The box reaches 4 pixels left of and above the pointer but 52 right and down,
                // since the arrow hangs from its tip. For (280, 153) it spans x 276 to 331 and y
                // 149 to 204.
                bool nearPointer = x >= pointerX - 4 && x < pointerX + 52 && y >= pointerY - 4 && y < pointerY + 52;
                if (nearPointer)
                {
                    insideCursor++;
                }
                else
                {
                    elsewhere++;
                }
            }
        }
        Assert.True(insideCursor > 100, $"the ordinary run draws the arrow at the pointer ({insideCursor} pixels differ there)");
        Assert.True(elsewhere < 50, $"{elsewhere} pixels away from the pointer differ between the runs");
    }
}
