using System.Numerics;
using Dreamdig.Engine.Animation;

namespace Dreamdig.Engine.UI;

/// <summary>
/// Something a canvas draws: an image or a text, filling its rectangle. Its colour is multiplied by
/// the tint of a control that uses it (a pressed button darkens) and by the opacity of its groups.
/// A graphic that is a raycast target takes presses that land on it, and hides what is under it.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    private Color m_color = Color.White;
    private bool m_raycastTarget = true;

    [NonSerialized]
    private Color m_tint = Color.White;

    public Color Color
    {
        get => m_color;
        set => m_color = value;
    }

    Color IColorTarget.AnimatedColor
    {
        get => m_color;
        set => m_color = value;
    }

    public bool RaycastTarget
    {
        get => m_raycastTarget;
        set => m_raycastTarget = value;
    }

    /// <summary>Set by the control this graphic shows (normal, pressed, disabled).</summary>
    public Color Tint
    {
        get => m_tint;
        set => m_tint = value;
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The canvas this graphic draws on, or null outside every canvas.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Adds this graphic's quads and glyphs, in screen pixels, to <paramref name="list"/>.</summary>
    internal abstract void Populate(UiDrawList list, in UiDrawContext context);

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }

    /// <summary>The colour to draw with: own colour, tint and the groups' opacity.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        Color c = m_color * m_tint;
        c.A *= groupAlpha;
        return c;
    }

    /// <summary>A point of this graphic's local space on the screen (pixels, top-left origin).</summary>
    internal static Vector2 ToScreen(in UiDrawContext context, Vector2 local)
    {
        Vector3 world = Vector3.Transform(new Vector3(local, 0f), context.World);
        return new Vector2(world.X, context.ScreenHeight - world.Y);
    }
}
