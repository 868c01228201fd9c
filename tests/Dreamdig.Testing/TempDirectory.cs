namespace Dreamdig.Testing;

/// <summary>A fresh directory under the system's temporary folder, removed again when disposed.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory(string purpose = "tests")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dreamdig-" + purpose, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open (a log being closed) is left for the system's clean-up.
        }
    }
}
