/*
 * Gives static access to facts about the process and the runtime it is running. The version string
 * sits in a static field shared across runtimes, while the data directory, quitting flag and
 * target frame rate are looked up through EngineRuntime.Current on each access.
 * DefaultDataDirectory works from the operating system's folders alone and needs no runtime.
 */
using System.Reflection;

namespace Dreamdig.Engine;

/// <summary>Process-wide facts: version, data directory, quitting flag.</summary>
public static class Application
{
    private static string? s_version;

    /// <summary>The executable's assembly version, "major.minor.build".</summary>
    public static string Version
    {
        get
        {
            if (s_version == null)
            {
                // GetEntryAssembly returns null when native code hosts the process, so the
                // engine's own assembly stands in.
                Version? v = (Assembly.GetEntryAssembly() ?? typeof(Application).Assembly).GetName().Version;
                // Build is -1 when the version has only two parts; clamping makes 2.1 read
                // "2.1.0".
                s_version = v == null ? "0.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
            }
            return s_version;
        }
        set => s_version = value;
    }

    public static string DataDirectory => EngineRuntime.Current.DataDirectory;

    public static bool IsQuitting => EngineRuntime.Current.IsQuitting;

    public static bool IsPlaying => true;

    public static bool IsAndroid => false;

    /// <summary>The frame rate the window aims at; one value per runtime.</summary>
    public static int TargetFrameRate
    {
        get => EngineRuntime.Current.Local<Settings>().TargetFrameRate;
        set => EngineRuntime.Current.Local<Settings>().TargetFrameRate = value;
    }

    /// <summary>System memory in megabytes.</summary>
    public static int SystemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => EngineRuntime.Current.RequestQuit();

    public static string DefaultDataDirectory()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        // GetFolderPath gives an empty string when the folder can't be resolved, and combining
        // with that would yield a relative path.
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, "Dreamdig");
    }

    private sealed class Settings
    {
        public int TargetFrameRate = 60;
    }
}
