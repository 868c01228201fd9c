namespace Dreamdig.Engine;

/// <summary>
/// The names of the 32 object layers for one runtime. The engine names its own few (Default, TransparentFX,
/// Ignore Raycast, Water, UI); a game names the rest from its project settings.
/// </summary>
public sealed class LayerNames
{
    private static readonly string?[] s_builtIn = BuiltIn();

    private readonly string?[] m_names = (string?[])s_builtIn.Clone();

    /// <summary>Names layer <paramref name="layer"/>; a name may belong to one layer only.</summary>
    public void Set(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
        }
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException($"layer {layer} needs a name", nameof(name));
        }
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
        {
            throw new ArgumentException($"layer name '{name}' is already layer {existing}", nameof(name));
        }
        m_names[layer] = name;
    }

    /// <summary>Layer index of a name, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name) => Find(m_names, name);

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? m_names[layer] ?? "" : "";

    /// <summary>The engine's own names, for code that runs with no runtime.</summary>
    internal static int BuiltInNameToLayer(string name) => Find(s_builtIn, name);

    internal static string BuiltInLayerToName(int layer) => layer is >= 0 and < 32 ? s_builtIn[layer] ?? "" : "";

    private static int Find(string?[] names, string name)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    private static string?[] BuiltIn()
    {
        var names = new string?[32];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
