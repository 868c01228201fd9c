/*
 * Puts one of five obstacles at a path, picked by a kind string, so that code reading stored files
 * can be tested against something it cannot read as an ordinary file.
 */
using Dreamdig.Engine.Storage;

namespace Dreamdig.Testing;

/// <summary>Puts something at a path that is not a readable file: what a damaged data directory can hold.</summary>
public static class UnreadablePaths
{
    public static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "directory":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "x");
                break;
            case "fifo":
                // Starts the external mkfifo program, so the machine must have it; the wait keeps
                // the caller from going on before the program has finished.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }
                break;
            case "link to an endless device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, path + ".nowhere");
                break;
            case "too large":
                using (var f = new FileStream(path, FileMode.Create))
                {
                    f.Write("{\"a\": \""u8);
                    // SetLength stretches the file without writing content, leaving it ten bytes
                    // over the limit behind an unclosed JSON string.
                    f.SetLength(PreferenceStore.MAX_FILE_BYTES + 10);
                }
                break;
            default:
                throw new ArgumentException(kind);
        }
    }
}
