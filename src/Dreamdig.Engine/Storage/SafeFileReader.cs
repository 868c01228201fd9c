using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Dreamdig.Engine.Storage;

/// <summary>
/// Reads a whole small file that may be anything a damaged or tampered data directory holds: a
/// directory, a pipe that nobody writes, a link to an endless device. The file is opened without
/// blocking, must be seekable (pipes and sockets are refused), and is read only up to a size cap.
/// </summary>
public static partial class SafeFileReader
{
    public enum Outcome
    {
        MISSING,
        READ,
        REFUSED,
    }

    private const int LINUX_O_NONBLOCK = 0x800;
    private const int LINUX_O_CLOEXEC = 0x80000;
    private const int MAC_O_NONBLOCK = 0x4;
    private const int MAC_O_CLOEXEC = 0x1000000;
    private const int ENOENT = 2;

    /// <summary>Reads <paramref name="path"/>; on REFUSED, <paramref name="problem"/> says why in a few words.</summary>
    public static Outcome TryRead(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        if (Directory.Exists(path))
        {
            problem = "it is a directory";
            return Outcome.REFUSED;
        }
        if (IsDanglingLink(path))
        {
            problem = "it is a link to nothing";
            return Outcome.REFUSED;
        }
        if (!File.Exists(path))
        {
            return Outcome.MISSING;
        }
        SafeFileHandle? handle = null;
        try
        {
            handle = OpenWithoutBlocking(path, out int errno);
            if (handle == null)
            {
                if (errno == ENOENT)
                {
                    return Outcome.MISSING;
                }
                problem = Marshal.GetPInvokeErrorMessage(errno);
                return Outcome.REFUSED;
            }
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!stream.CanSeek)
            {
                problem = "it is not a regular file (a pipe, socket or terminal)";
                return Outcome.REFUSED;
            }
            using var buffer = new MemoryStream();
            byte[] chunk = new byte[64 * 1024];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > maxBytes)
                {
                    problem = $"it is larger than {maxBytes / (1024 * 1024)} MB";
                    return Outcome.REFUSED;
                }
            }
            bytes = buffer.ToArray();
            return Outcome.READ;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return Outcome.REFUSED;
        }
        finally
        {
            handle?.Dispose();
        }
    }

    private static bool IsDanglingLink(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true };
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Opening a pipe for reading waits for a writer unless asked not to; regular files are unaffected.</summary>
    private static SafeFileHandle? OpenWithoutBlocking(string path, out int errno)
    {
        errno = 0;
        int flags;
        if (OperatingSystem.IsLinux())
        {
            flags = LINUX_O_NONBLOCK | LINUX_O_CLOEXEC;
        }
        else if (OperatingSystem.IsMacOS())
        {
            flags = MAC_O_NONBLOCK | MAC_O_CLOEXEC;
        }
        else
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        int fd = Open(path, flags);
        if (fd < 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return null;
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
