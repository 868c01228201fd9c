namespace Dreamdig.Engine;

/// <summary>The 32 named object layers. Physics decides which layers collide; content names layers by these names.</summary>
public static class Layers
{
    public const int DEFAULT = 0;

    private static readonly string[] s_names = new string[32];

    static Layers()
    {
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
        s_names[8] = "Sand";
        s_names[9] = "TouchControls";
        s_names[10] = "Ragdoll";
        s_names[11] = "Hazard";
        s_names[12] = "Props";
        s_names[13] = "Walls";
    }

    /// <summary>Layer index of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < s_names.Length; i++)
        {
            if (s_names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] ?? "" : "";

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
