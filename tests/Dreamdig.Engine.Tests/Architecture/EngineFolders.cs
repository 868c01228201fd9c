using System.Reflection;

namespace Dreamdig.Engine.Tests.Architecture;

/// <summary>Which engine folder each compiled engine type comes from, and the folder-to-folder edges the types make.</summary>
internal static class EngineFolders
{
    private const string ENGINE_SOURCE = "src/Dreamdig.Engine";

    /// <summary>Folder of each public or internal type by its file (one type per file; partial files "Type.Part.cs").</summary>
    private static readonly Dictionary<string, string> s_folderOfTypeName = MapTypeNames();

    public static SortedSet<string> Edges(Assembly engine)
    {
        var edges = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Type type in engine.GetTypes())
        {
            string? from = FolderOf(type);
            if (from == null)
            {
                continue;
            }
            foreach (Type used in TypeReferences.Of(type))
            {
                string? to = used.Assembly == engine ? FolderOf(used) : null;
                if (to != null && to != from)
                {
                    edges.Add($"{from} -> {to}");
                }
            }
        }
        return edges;
    }

    /// <summary>The folder of a type's source, through its outermost declaring type; null for compiler-made types.</summary>
    public static string? FolderOf(Type type)
    {
        Type outer = type;
        while (outer.DeclaringType != null)
        {
            outer = outer.DeclaringType;
        }
        if (outer.Name.StartsWith('<'))
        {
            return null;
        }
        string name = outer.IsGenericType ? outer.Name[..outer.Name.IndexOf('`')] : outer.Name;
        if (s_folderOfTypeName.TryGetValue(name, out string? folder))
        {
            return folder;
        }
        // A type sharing a file with another: its namespace names the folder.
        return outer.Namespace switch
        {
            "Dreamdig.Engine" => "Core",
            "Dreamdig.Engine.InputSystem" => "Input",
            { } ns when ns.StartsWith("Dreamdig.Engine.", StringComparison.Ordinal) => ns["Dreamdig.Engine.".Length..],
            _ => null,
        };
    }

    private static Dictionary<string, string> MapTypeNames()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string file in RepositoryFiles.CSharpFiles(ENGINE_SOURCE))
        {
            string[] parts = file[(ENGINE_SOURCE.Length + 1)..].Split('/');
            if (parts.Length < 2)
            {
                continue;
            }
            string typeName = Path.GetFileNameWithoutExtension(parts[^1]).Split('.')[0];
            map.TryAdd(typeName, parts[0]);
        }
        return map;
    }
}
