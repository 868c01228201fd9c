namespace Dreamdig.Engine;

/// <summary>
/// Plain log lines to log.txt in the data directory. The terminal gets only what a player running the game
/// from it should see: warnings, errors and the lines written with <see cref="LogToTerminal"/>.
/// </summary>
public static class DebugLog
{
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;
    private static readonly List<string> s_recent = new();

    /// <summary>When false (tests), even warnings and errors go only to the in-memory tail and the file.</summary>
    public static bool EchoToStandardError { get; set; } = true;

    /// <summary>The last lines written, newest last; tests read them.</summary>
    public static IReadOnlyList<string> Recent
    {
        get
        {
            lock (s_lock)
            {
                return s_recent.ToArray();
            }
        }
    }

    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    public static void ClearRecent()
    {
        lock (s_lock)
        {
            s_recent.Clear();
        }
    }

    /// <summary>A diagnostic line: the log file only.</summary>
    public static void Log(string message) => Write(message, toTerminal: false);

    /// <summary>A line for the terminal as well as the file, such as the one saying the game has started.</summary>
    public static void LogToTerminal(string message) => Write(message, toTerminal: true);

    public static void LogWarning(string message) => Write("warning: " + message, toTerminal: true);

    public static void LogError(string message) => Write("error: " + message, toTerminal: true);

    public static void LogError(string message, EngineObject? context)
        => Write("error: " + message + (context is null ? "" : $" ({context.Name})"), toTerminal: true);

    public static void LogException(Exception e) => Write("exception: " + e, toTerminal: true);

    private static void Write(string line, bool toTerminal)
    {
        lock (s_lock)
        {
            s_recent.Add(line);
            if (s_recent.Count > 2000)
            {
                s_recent.RemoveRange(0, 1000);
            }
            s_file?.WriteLine(line);
        }
        if (toTerminal && EchoToStandardError)
        {
            Console.Error.WriteLine(line);
        }
    }
}
