using System.Runtime.CompilerServices;

namespace Dreamdig.Engine.Content;

/// <summary>
/// Loads content by resource path ("Prefabs/Screens/Screen-StartScreen", "Configs/ConfigParams").
/// Templates come back as dormant objects outside every scene; copy them with Instantiate. A missing
/// resource gives null and is looked for again next time. Each runtime caches what it loaded: a template or
/// material one run changes is never handed to another.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<Type, Func<string, object?>> s_loaders = new();
    private static readonly string[] s_textExtensions = [".txt", ".bytes", ".json"];

    /// <summary>The current runtime's cache; with no runtime running (start-up reading its settings) nothing is cached.</summary>
    private static Dictionary<(Type, string), object>? Cache => EngineRuntime.CurrentOrNull?.Local<LoadedResources>().Items;

    /// <summary>
    /// Lets a subsystem load its own asset type (textures, clips, fonts) from a resource path. An asset type
    /// registers its loader in its static constructor, which <see cref="Load(string, Type)"/> runs before it
    /// looks for a loader, so the loader is there for the first load with or without a runtime.
    /// </summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class
    {
        lock (s_loaders)
        {
            s_loaders[typeof(T)] = path => loader(path);
        }
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        Dictionary<(Type, string), object>? cache = Cache;
        if (cache != null && cache.TryGetValue((type, path), out object? cached) && (cached is not EngineObject eo || eo))
        {
            return cached;
        }
        object? loaded = LoadUncached(path, type);
        if (loaded != null && cache != null)
        {
            cache[(type, path)] = loaded;
        }
        return loaded;
    }

    private static object? LoadUncached(string path, Type type)
    {
        for (Type? t = type; t != null; t = t.BaseType)
        {
            RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        }
        Func<string, object?>? loader = null;
        lock (s_loaders)
        {
            for (Type? t = type; t != null && loader == null; t = t.BaseType)
            {
                s_loaders.TryGetValue(t, out loader);
            }
        }
        if (loader != null)
        {
            return loader(path);
        }
        string? file = ContentPaths.ResourceFile(path, ".json");
        if (file == null || !File.Exists(file))
        {
            return null;
        }
        if (type == typeof(GameObject) || type == typeof(object))
        {
            return ContentLoader.LoadTemplate(file);
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            GameObject template = ContentLoader.LoadTemplate(file);
            return template.GetComponent(type);
        }
        if (typeof(ScriptableAsset).IsAssignableFrom(type))
        {
            ScriptableAsset asset = ContentLoader.LoadAsset(file);
            return type.IsInstanceOfType(asset) ? asset : null;
        }
        if (type == typeof(string))
        {
            return File.ReadAllText(file);
        }
        return null;
    }

    /// <summary>
    /// Text resources (".txt", ".bytes" or ".json"), packaged ones first, then those the game wrote under its
    /// data directory; null when missing. Never cached: a file written this run is found at once.
    /// </summary>
    public static string? LoadText(string path)
    {
        string? file = TextFile(path);
        return file != null ? File.ReadAllText(file) : null;
    }

    /// <summary>The file <see cref="LoadText"/> would read, or null when there is none.</summary>
    public static string? TextFile(string path)
    {
        foreach (string ext in s_textExtensions)
        {
            string? file = ContentPaths.ResourceFile(path, ext);
            if (file != null && File.Exists(file))
            {
                return file;
            }
        }
        foreach (string ext in s_textExtensions)
        {
            string? file = ContentPaths.DataResourceFile(path, ext);
            if (file != null && File.Exists(file))
            {
                return file;
            }
        }
        return null;
    }

    /// <summary>Forgets the current runtime's cached resources (tests point the content root elsewhere).</summary>
    public static void ClearCache() => Cache?.Clear();

    /// <summary>What one runtime has loaded, by type and path.</summary>
    private sealed class LoadedResources
    {
        public readonly Dictionary<(Type, string), object> Items = new();
    }
}
