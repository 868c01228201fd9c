using System.Reflection;

namespace Dreamdig.Engine.Content;

/// <summary>Maps the type names written in content files to component, asset and record types.</summary>
public static class ContentTypes
{
    private static readonly Dictionary<string, Type?> s_bySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> s_assemblies = new();

    static ContentTypes()
    {
        Register(typeof(ContentTypes).Assembly);
    }

    /// <summary>Makes an assembly's components and assets nameable from content.</summary>
    public static void Register(Assembly assembly)
    {
        lock (s_assemblies)
        {
            if (!s_assemblies.Add(assembly))
            {
                return;
            }
            foreach (Type t in assembly.GetTypes())
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !(typeof(Component).IsAssignableFrom(t) || typeof(ScriptableAsset).IsAssignableFrom(t)))
                {
                    continue;
                }
                s_byFullName[t.FullName!] = t;
                // A simple name shared by two types must be written in full.
                s_bySimpleName[t.Name] = s_bySimpleName.TryGetValue(t.Name, out Type? existing) && existing != t ? null : t;
            }
        }
    }

    /// <summary>Every registered component and asset type, by full name.</summary>
    public static IReadOnlyList<Type> All()
    {
        lock (s_assemblies)
        {
            return s_byFullName.Values.OrderBy(t => t.FullName, StringComparer.Ordinal).ToList();
        }
    }

    public static Type? Find(string name)
    {
        lock (s_assemblies)
        {
            if (s_byFullName.TryGetValue(name, out Type? full))
            {
                return full;
            }
            return s_bySimpleName.TryGetValue(name, out Type? simple) ? simple : null;
        }
    }

    public static bool IsAmbiguous(string name)
    {
        lock (s_assemblies)
        {
            return s_bySimpleName.TryGetValue(name, out Type? t) && t == null;
        }
    }
}
