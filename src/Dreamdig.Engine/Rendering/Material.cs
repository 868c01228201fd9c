using System.Numerics;
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Rendering;

/// <summary>
/// How a surface looks: a shader, a main colour, an optional texture and named floats. Authored as an
/// asset file ({"type": "Material", "fields": {"m_shader": "Dreamdig/Lit", "m_color": "#C8A064"}}).
/// Renderers share materials; <see cref="Renderer.Material"/> gives a renderer its own copy on first use.
/// </summary>
public sealed class Material : ScriptableAsset
{
    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private string m_shader = Shader.LIT;
    private Color m_color = Color.White;
    private Texture2D? m_mainTexture;
    private Vector2 m_textureScale = Vector2.One;
    private Vector2 m_textureOffset = Vector2.Zero;
    private int m_renderQueueOffset;
    private float m_depthBias;
    [NonSerialized]
    private Shader? m_resolved;

    public Material() : this(Shader.Default)
    {
    }

    public Material(Shader shader)
    {
        m_shader = shader.Name;
        m_resolved = shader;
        Name = "Material";
    }

    /// <summary>A copy of <paramref name="source"/> (colour, texture, shader, floats).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        m_shader = source.m_shader;
        m_resolved = source.m_resolved;
        m_color = source.m_color;
        m_mainTexture = source.m_mainTexture;
        m_textureScale = source.m_textureScale;
        m_textureOffset = source.m_textureOffset;
        m_renderQueueOffset = source.m_renderQueueOffset;
        m_depthBias = source.m_depthBias;
        foreach (KeyValuePair<string, float> pair in source.m_floats)
        {
            m_floats[pair.Key] = pair.Value;
        }
    }

    public Shader Shader
    {
        get => m_resolved ??= Resolve(m_shader);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            m_resolved = value;
            m_shader = value.Name;
        }
    }

    /// <summary>Sets the shader by name; an unknown name is an error naming the choices.</summary>
    public string ShaderName
    {
        get => m_shader;
        set => Shader = Resolve(value);
    }

    public Color Color
    {
        get => m_color;
        set => m_color = value;
    }

    public Texture2D? MainTexture
    {
        get => m_mainTexture;
        set => m_mainTexture = value;
    }

    public Vector2 TextureScale
    {
        get => m_textureScale;
        set => m_textureScale = value;
    }

    public Vector2 TextureOffset
    {
        get => m_textureOffset;
        set => m_textureOffset = value;
    }

    /// <summary>Draw order within its pass: a larger value draws later.</summary>
    public int RenderQueueOffset
    {
        get => m_renderQueueOffset;
        set => m_renderQueueOffset = value;
    }

    /// <summary>
    /// Moves the surface's depth toward the camera (negative) or away (positive) by this many steps of the
    /// depth buffer, as a polygon offset does, without moving it on screen: a shape drawn over a surface it
    /// coincides with (a collider over the mesh it was made from) then shows whole instead of in stripes.
    /// </summary>
    public float DepthBias
    {
        get => m_depthBias;
        set => m_depthBias = value;
    }

    public bool IsTransparent => Shader.IsTransparent;

    public void SetFloat(string name, float value) => m_floats[name] = value;

    /// <summary>This material's value, else the global one of that name, else 0.</summary>
    public float GetFloat(string name)
        => m_floats.TryGetValue(name, out float v) ? v : Shader.GetGlobalFloat(name);

    public bool HasFloat(string name) => m_floats.ContainsKey(name);

    public override string ToString() => Name;

    protected internal override void OnLoaded()
    {
        // Fail while loading, naming the asset, rather than on the first draw.
        m_resolved = Shader.Find(m_shader)
            ?? throw new ContentException(Name, null, nameof(m_shader), $"unknown shader \"{m_shader}\"; known: {string.Join(", ", Shader.Names)}");
    }

    private static Shader Resolve(string name)
        => Shader.Find(name) ?? throw new ArgumentException($"unknown shader \"{name}\"; known: {string.Join(", ", Shader.Names)}", nameof(name));
}
