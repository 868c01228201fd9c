namespace Dreamdig;

/// <summary>
/// Checks, before anything is loaded, that the paths on the command line can be used: a data directory
/// that exists or can be made and can be written, a screenshot file whose folder can be written. Each
/// problem is one line naming the path, so a bad command line is answered before play, not by a crash later.
/// </summary>
public static class StartupPathCheck
{
    /// <returns>Null when the directory is usable (made if it was missing), else the reason in one line.</returns>
    public static string? DataDirectory(string path)
    {
        if (File.Exists(path))
        {
            return $"the data directory {path} is a file";
        }
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"the data directory {path} cannot be created: {e.Message}";
        }
        string? problem = CannotWriteIn(path);
        return problem == null ? null : $"the data directory {path} cannot be written: {problem}";
    }

    /// <returns>Null when a PNG can be written at <paramref name="path"/>, else the reason in one line.</returns>
    public static string? ScreenshotFile(string path)
    {
        if (Directory.Exists(path))
        {
            return $"the screenshot path {path} is a directory";
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder))
        {
            return $"the screenshot path {path} cannot be written: its folder {folder} does not exist";
        }
        string? problem = CannotWriteIn(folder);
        return problem == null ? null : $"the screenshot path {path} cannot be written: {problem}";
    }

    /// <summary>Creates and removes a file of its own in the folder: the only sure test of writing there.</summary>
    private static string? CannotWriteIn(string folder)
    {
        string probe = Path.Combine(folder, $".dreamdig-write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
