namespace Dreamdig.Engine.Storage;

/// <summary>
/// Keeps a second copy of the game off a data directory that one is already using: otherwise the later
/// quit overwrites the other's progress and coins. The lock is an exclusively opened file; the operating
/// system drops it when the process ends however it ends, so a crash never leaves the directory locked.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FILE_NAME = "dreamdig.lock";

    private readonly FileStream m_file;

    private DataDirectoryLock(FileStream file)
    {
        m_file = file;
    }

    /// <summary>Takes the lock on <paramref name="dataDirectory"/>; null when another process holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made at all.</exception>
    public static DataDirectoryLock? TryAcquire(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FILE_NAME);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            using (var writer = new StreamWriter(file, leaveOpen: true))
            {
                writer.Write(Environment.ProcessId);
            }
            file.Flush();
            return new DataDirectoryLock(file);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    public void Dispose() => m_file.Dispose();
}
