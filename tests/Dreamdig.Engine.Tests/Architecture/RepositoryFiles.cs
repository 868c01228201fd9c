namespace Dreamdig.Engine.Tests.Architecture;

/// <summary>The repository's source files, found from the test's output folder by walking up to the solution.</summary>
internal static class RepositoryFiles
{
    public static string Root { get; } = FindRoot();

    /// <summary>Every C# source file under <paramref name="relativeFolder"/>, build output left out, as paths relative to the root with '/'.</summary>
    public static IEnumerable<string> CSharpFiles(string relativeFolder)
    {
        string folder = Path.Combine(Root, relativeFolder);
        foreach (string file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            if (!relative.Contains("/bin/") && !relative.Contains("/obj/"))
            {
                yield return relative;
            }
        }
    }

    private static string FindRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Dreamdig.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the tests do not run inside the repository: no Dreamdig.slnx above " + AppContext.BaseDirectory);
    }
}
