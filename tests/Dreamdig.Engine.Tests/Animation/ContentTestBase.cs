/*
 * Points the static content root at a folder inside the test's data directory, and puts the former
 * root back on Dispose. Root and resource cache are shared by the whole process, so tests that use
 * them must not overlap.
 */
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Tests;

/// <summary>A headless runtime whose content folder is a fresh temporary one the test writes resources into.</summary>
public abstract class ContentTestBase : EngineTestBase
{
    private readonly string m_previousRoot;

    protected ContentTestBase()
    {
        m_previousRoot = ContentPaths.Root;
        ContentRoot = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(ContentRoot, "Resources"));
        ContentPaths.Root = ContentRoot;
        // Tests reuse resource names, so an asset cached earlier would hide the file written now.
        Resources.ClearCache();
        ContentTypes.Register(typeof(ContentTestBase).Assembly);
    }

    protected string ContentRoot { get; }

    /// <summary>Writes Resources/<paramref name="path"/>.json and returns the file's path.</summary>
    protected string WriteResource(string path, string json) => WriteResourceBytes(path + ".json", System.Text.Encoding.UTF8.GetBytes(json));

    protected string WriteResourceBytes(string pathWithExtension, byte[] bytes)
    {
        string file = Path.Combine(ContentRoot, "Resources", pathWithExtension);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    public override void Dispose()
    {
        // Restored before the base class cleans up, so nothing later loads from this test's
        // folder.
        ContentPaths.Root = m_previousRoot;
        Resources.ClearCache();
        base.Dispose();
    }
}
