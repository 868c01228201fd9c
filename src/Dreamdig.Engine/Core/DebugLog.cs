namespace Dreamdig.Engine;

/// <summary>
/// Plain log lines to log.txt in the data directory. The terminal gets only what a player running the game
/// from it should see: warnings, errors and the lines written with <see cref="LogToTerminal"/>.
/// Each runtime keeps its own file and its own tail of recent lines; lines written with no runtime running
/// go to a tail of their own.
/// </summary>
public static class DebugLog
{
    private const int RECENT_LIMIT = 2000;

    private static readonly Sink s_noRuntime = new();

    /// <summary>When false (tests), even warnings and errors go only to the in-memory tail and the file.</summary>
    public static bool EchoToStandardError { get; set; } = true;

    /// <summary>The last lines written, newest last; tests read them.</summary>
    public static IReadOnlyList<string> Recent
    {
        get
        {
            Sink sink = Current;
            lock (sink)
            {
                return sink.Recent.ToArray();
            }
        }
    }

    private static Sink Current => EngineRuntime.CurrentOrNull?.Local<Sink>() ?? s_noRuntime;

    public static void OpenFile(string path)
    {
        Sink sink = Current;
        lock (sink)
        {
            sink.File?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            sink.File = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile() => Current.Dispose();

    public static void ClearRecent()
    {
        Sink sink = Current;
        lock (sink)
        {
            sink.Recent.Clear();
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
        Sink sink = Current;
        lock (sink)
        {
            sink.Recent.Add(line);
            if (sink.Recent.Count > RECENT_LIMIT)
            {
                sink.Recent.RemoveRange(0, RECENT_LIMIT / 2);
            }
            sink.File?.WriteLine(line);
        }
        if (toTerminal && EchoToStandardError)
        {
            Console.Error.WriteLine(line);
        }
    }

    /// <summary>One runtime's log file and recent lines; the runtime closes the file when it ends.</summary>
    private sealed class Sink : IDisposable
    {
        public readonly List<string> Recent = new();
        public StreamWriter? File;

        public void Dispose()
        {
            lock (this)
            {
                File?.Dispose();
                File = null;
            }
        }
    }
}
