namespace Dreamdig.Engine;

/// <summary>Plain log lines to standard error and to log.txt in the data directory.</summary>
public static class DebugLog
{
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;
    private static readonly List<string> s_recent = new();

    /// <summary>When false (tests), lines go only to the in-memory tail and the file.</summary>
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

    public static void Log(string message) => Write(message);

    public static void LogWarning(string message) => Write("warning: " + message);

    public static void LogError(string message) => Write("error: " + message);

    public static void LogError(string message, EngineObject? context)
        => Write("error: " + message + (context is null ? "" : $" ({context.Name})"));

    public static void LogException(Exception e) => Write("exception: " + e);

    private static void Write(string line)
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
        if (EchoToStandardError)
        {
            Console.Error.WriteLine(line);
        }
    }
}
