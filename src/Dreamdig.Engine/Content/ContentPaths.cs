namespace Dreamdig.Engine.Content;

/// <summary>
/// Where the content folder is: beside the executable unless a host points elsewhere. Pointing it elsewhere
/// while a runtime runs changes that runtime's root only.
/// </summary>
public static class ContentPaths
{
    private static readonly string s_besideExecutable = Path.Combine(AppContext.BaseDirectory, "content");
    private static string? s_processRoot;

    public static string Root
    {
        get => EngineRuntime.CurrentOrNull?.Local<RuntimeRoot>().Path ?? s_processRoot ?? s_besideExecutable;
        set
        {
            EngineRuntime? runtime = EngineRuntime.CurrentOrNull;
            if (runtime != null)
            {
                runtime.Local<RuntimeRoot>().Path = value;
            }
            else
            {
                s_processRoot = value;
            }
        }
    }

    /// <summary>
    /// The content folder the build copied from, when it is on this machine: errors name the file a
    /// designer edits there rather than the build output's copy. Null when unknown.
    /// </summary>
    public static string? SourceRoot { get; set; }

    /// <summary>A content file as messages name it: its source under <see cref="SourceRoot"/> when that copy exists.</summary>
    public static string DisplayPath(string file)
    {
        if (SourceRoot == null)
        {
            return file;
        }
        string root = Path.GetFullPath(Root);
        string full = Path.GetFullPath(file);
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return file;
        }
        string source = Path.Combine(SourceRoot, Path.GetRelativePath(root, full));
        return File.Exists(source) ? source : file;
    }

    public static string ScenesDirectory => Path.Combine(Root, "Scenes");

    public static string ResourcesDirectory => Path.Combine(Root, "Resources");

    public static string BuildListFile => Path.Combine(Root, "BuildList.json");

    /// <summary>
    /// The resources the game wrote into its data directory ("Resources" under it), read back beside the
    /// packaged ones so what one run saved is there in the next; null with no runtime running.
    /// </summary>
    public static string? DataResourcesDirectory =>
        EngineRuntime.CurrentOrNull is { } runtime ? Path.Combine(runtime.DataDirectory, "Resources") : null;

    /// <summary>The file of a resource path, or null when the path tries to leave the resources folder.</summary>
    public static string? ResourceFile(string resourcePath, string extension) => FileUnder(ResourcesDirectory, resourcePath, extension);

    /// <summary>The file of a resource path under the data directory's resources, or null (no runtime, or a path leaving that folder).</summary>
    public static string? DataResourceFile(string resourcePath, string extension) =>
        DataResourcesDirectory is { } root ? FileUnder(root, resourcePath, extension) : null;

    private static string? FileUnder(string resourcesRoot, string resourcePath, string extension)
    {
        string root = Path.GetFullPath(resourcesRoot);
        string full = Path.GetFullPath(Path.Combine(root, resourcePath.Replace('\\', '/') + extension));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private sealed class RuntimeRoot
    {
        public string? Path;
    }
}
