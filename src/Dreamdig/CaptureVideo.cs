using System.Diagnostics;
using Dreamdig.Engine;
using Dreamdig.Engine.Raylib;

namespace Dreamdig;

/// <summary>
/// The recorded frames of --capture: the folder is made before the run, and afterwards, when an ffmpeg is on the
/// PATH, the numbered PNGs are joined into one 60 fps video beside them. The folder is handed to ffmpeg as a
/// single argument, never through a shell.
/// </summary>
public static class CaptureVideo
{
    public const string VIDEO_FILE = "capture.mp4";

    /// <summary>Makes the folder; an I/O error names the option and the folder.</summary>
    public static void Prepare(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"--capture {directory}: cannot write there: {e.Message}", e);
        }
    }

    /// <summary>The ffmpeg the PATH names, or null.</summary>
    public static string? FindFfmpeg()
    {
        string name = OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg";
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>Joins the frames into <see cref="VIDEO_FILE"/>; false (with a log line) when there is no ffmpeg or it failed.</summary>
    public static bool Encode(string directory, int framesPerSecond = 60)
    {
        string? ffmpeg = FindFfmpeg();
        if (ffmpeg == null)
        {
            DebugLog.LogToTerminal($"captured frames in {directory}; no ffmpeg on the PATH, so no video");
            return false;
        }
        var psi = new ProcessStartInfo(ffmpeg)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (string arg in new[]
        {
            "-y", "-loglevel", "error", "-framerate", framesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-i", Path.Combine(directory, "frame_%05d.png"), "-pix_fmt", "yuv420p",
            // Even sides, which the common video formats need.
            "-vf", "pad=ceil(iw/2)*2:ceil(ih/2)*2", Path.Combine(directory, VIDEO_FILE),
        })
        {
            psi.ArgumentList.Add(arg);
        }
        Process process;
        try
        {
            process = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            DebugLog.LogError($"could not start {ffmpeg} for the capture video: {e.Message}");
            return false;
        }
        using Process started = process;
        Task<string> errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            DebugLog.LogError("ffmpeg did not finish the capture video within five minutes");
            return false;
        }
        if (process.ExitCode != 0)
        {
            DebugLog.LogError($"ffmpeg could not make the capture video: {errors.Result.Trim()}");
            return false;
        }
        DebugLog.LogToTerminal($"captured frames and {VIDEO_FILE} in {directory}");
        return true;
    }

    /// <summary>How many frames a finished capture holds.</summary>
    public static int FrameCount(string directory) =>
        Directory.Exists(directory) ? Directory.GetFiles(directory, "frame_*.png").Length : 0;

    internal static string FirstFrame(string directory) => Path.Combine(directory, RaylibWindowHost.CaptureFileName(1));
}
