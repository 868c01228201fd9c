using System.Numerics;

namespace Dreamdig.Engine.Rendering;

/// <summary>
/// A flat picture in the x-y plane facing the camera, <see cref="PixelsPerUnit"/> texture pixels to a world
/// unit (a 1 x 1 square without a texture), tinted by <see cref="Color"/> and alpha-blended.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Texture2D? m_sprite;
    private Color m_color = Color.White;
    private float m_pixelsPerUnit = 100f;
    [NonSerialized]
    private Material? m_drawMaterial;

    public Texture2D? Sprite
    {
        get => m_sprite;
        set => m_sprite = value;
    }

    public override Color AnimatedColor
    {
        get => Color;
        set => Color = value;
    }

    public Color Color
    {
        get => m_color;
        set => m_color = value;
    }

    public float PixelsPerUnit
    {
        get => m_pixelsPerUnit;
        set => m_pixelsPerUnit = value;
    }

    /// <summary>World size of the picture before the transform's scale.</summary>
    public Vector2 Size => m_sprite == null || m_pixelsPerUnit <= 0f
        ? Vector2.One
        : new Vector2(m_sprite.Width / m_pixelsPerUnit, m_sprite.Height / m_pixelsPerUnit);

    public override Bounds Bounds
        => new Bounds(Vector3.Zero, new Vector3(Size, 0f)).Transformed(Transform.LocalToWorldMatrix);

    /// <summary>Local to world for a unit quad stretched to the picture's size.</summary>
    public Matrix4x4 QuadMatrix => Matrix4x4.CreateScale(Size.X, Size.Y, 1f) * Transform.LocalToWorldMatrix;

    /// <summary>
    /// The material it is drawn with: its own, tinted by <see cref="Color"/> and showing <see cref="Sprite"/>,
    /// taking shader, colour, texture and depth bias from a shared material when one is set.
    /// </summary>
    public Material DrawMaterial()
    {
        Material? shared = DrawMaterials.Length > 0 ? DrawMaterials[0] : null;
        m_drawMaterial ??= new Material(Shader.Find(Shader.UNLIT_TRANSPARENT)!) { Name = "Sprite" };
        if (shared != null && shared.Shader != m_drawMaterial.Shader)
        {
            m_drawMaterial.Shader = shared.Shader;
        }
        m_drawMaterial.Color = shared == null ? m_color : shared.Color * m_color;
        m_drawMaterial.MainTexture = m_sprite ?? shared?.MainTexture;
        m_drawMaterial.DepthBias = shared?.DepthBias ?? 0f;
        return m_drawMaterial;
    }
}
