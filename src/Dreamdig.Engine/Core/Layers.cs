namespace Dreamdig.Engine;

/// <summary>
/// The 32 named object layers, read from the current runtime's <see cref="LayerNames"/> (the engine's own
/// names when no runtime runs). Physics decides which layers collide; content names layers by these names.
/// </summary>
public static class Layers
{
    public const int DEFAULT = 0;

    /// <summary>Layer index of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        EngineRuntime? runtime = EngineRuntime.CurrentOrNull;
        return runtime != null ? runtime.LayerNames.NameToLayer(name) : LayerNames.BuiltInNameToLayer(name);
    }

    public static string LayerToName(int layer)
    {
        EngineRuntime? runtime = EngineRuntime.CurrentOrNull;
        return runtime != null ? runtime.LayerNames.LayerToName(layer) : LayerNames.BuiltInLayerToName(layer);
    }

    /// <summary>A bit mask with the named layers set; unknown names are an error.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int l = NameToLayer(n);
            if (l < 0)
            {
                throw new ArgumentException($"unknown layer '{n}'");
            }
            mask |= 1 << l;
        }
        return mask;
    }
}
