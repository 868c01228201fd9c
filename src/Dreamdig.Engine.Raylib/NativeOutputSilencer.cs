using System.Runtime.InteropServices;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// Runs a native call with the process's standard output and error pointed at /dev/null, so what native
/// libraries print straight to the terminal (the sound system's device probing, on a machine without a
/// sound card) stays off it. Where there is no POSIX C library the call simply runs.
/// </summary>
internal static partial class NativeOutputSilencer
{
    private const int STDOUT = 1;
    private const int STDERR = 2;
    private const int O_WRONLY = 1;

    public static void Run(Action call)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            call();
            return;
        }
        Console.Out.Flush();
        Console.Error.Flush();
        int savedOut;
        int savedErr;
        int devNull;
        try
        {
            _ = fflush(IntPtr.Zero);
            savedOut = dup(STDOUT);
            savedErr = dup(STDERR);
            devNull = open("/dev/null", O_WRONLY);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            call();
            return;
        }
        if (savedOut < 0 || savedErr < 0 || devNull < 0)
        {
            CloseAll(savedOut, savedErr, devNull);
            call();
            return;
        }
        _ = dup2(devNull, STDOUT);
        _ = dup2(devNull, STDERR);
        try
        {
            call();
        }
        finally
        {
            _ = fflush(IntPtr.Zero);
            _ = dup2(savedOut, STDOUT);
            _ = dup2(savedErr, STDERR);
            CloseAll(savedOut, savedErr, devNull);
        }
    }

    private static void CloseAll(params int[] fds)
    {
        foreach (int fd in fds)
        {
            if (fd >= 0)
            {
                _ = close(fd);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int dup2(int oldFd, int newFd);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int fflush(IntPtr stream);
}
