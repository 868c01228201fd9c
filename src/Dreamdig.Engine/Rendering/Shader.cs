namespace Dreamdig.Engine.Rendering;

/// <summary>
/// A named way of drawing a material. The window backend owns the GPU programs; this side only says
/// what each one does, so content can name a shader and the game can set global parameters headless.
/// </summary>
public sealed class Shader
{
    /// <summary>Lit by the directional light and ambient, raised by "_DepthSkew". The default.</summary>
    public const string LIT = "Dreamdig/Lit";
    public const string LIT_TRANSPARENT = "Dreamdig/LitTransparent";
    /// <summary>Flat colour and texture, still depth-skewed so it lines up with the stage.</summary>
    public const string UNLIT = "Dreamdig/Unlit";
    public const string UNLIT_TRANSPARENT = "Dreamdig/UnlitTransparent";
    /// <summary>Transparent and lit, without the skew: the water surface bakes its skew into its vertices.</summary>
    public const string WATER = "Dreamdig/Water";
    public const string DEPTH_SKEW = "_DepthSkew";

    private static readonly Dictionary<string, Shader> s_shaders = new(StringComparer.Ordinal);

    static Shader()
    {
        Add(new Shader(LIT, lit: true, depthSkew: true, transparent: false));
        Add(new Shader(LIT_TRANSPARENT, lit: true, depthSkew: true, transparent: true));
        Add(new Shader(UNLIT, lit: false, depthSkew: true, transparent: false));
        Add(new Shader(UNLIT_TRANSPARENT, lit: false, depthSkew: true, transparent: true));
        Add(new Shader(WATER, lit: true, depthSkew: false, transparent: true));
    }

    private Shader(string name, bool lit, bool depthSkew, bool transparent)
    {
        Name = name;
        IsLit = lit;
        UsesDepthSkew = depthSkew;
        IsTransparent = transparent;
    }

    public string Name { get; }

    public bool IsLit { get; }

    public bool UsesDepthSkew { get; }

    /// <summary>Alpha-blended, drawn after the opaque pass from back to front.</summary>
    public bool IsTransparent { get; }

    public static Shader Default => s_shaders[LIT];

    public static IEnumerable<string> Names => s_shaders.Keys;

    /// <summary>The shader of that name, or null when there is none.</summary>
    public static Shader? Find(string name) => s_shaders.GetValueOrDefault(name);

    /// <summary>Sets a global parameter of the current runtime's shaders.</summary>
    public static void SetGlobalFloat(string name, float value) => Globals.Floats[name] = value;

    /// <summary>The global value, or 0 when it was never set.</summary>
    public static float GetGlobalFloat(string name) => Globals.Floats.GetValueOrDefault(name);

    /// <summary>Forgets every global value.</summary>
    public static void ClearGlobals() => Globals.Floats.Clear();

    private static GlobalValues Globals => EngineRuntime.Current.Local<GlobalValues>();

    public override string ToString() => Name;

    private static void Add(Shader shader) => s_shaders.Add(shader.Name, shader);

    /// <summary>One runtime's global shader parameters.</summary>
    private sealed class GlobalValues
    {
        public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    }
}
