/*
 * Turns the laid-out rectangle into a single quad: the colour comes from DrawColor, the texture
 * coordinates from the sprite's rectangle, and the corners pass through ToScreen after Fit has
 * shrunk them, if the aspect is kept.
 */
using System.Numerics;

namespace Dreamdig.Engine.UI;

/// <summary>Fills its rectangle with a colour, or with a sprite tinted by that colour.</summary>
public sealed class Image : Graphic
{
    private Sprite? m_sprite;
    private bool m_preserveAspect;

    public Sprite? Sprite
    {
        get => m_sprite;
        set => m_sprite = value;
    }

    /// <summary>Fit the sprite inside the rectangle without stretching it.</summary>
    public bool PreserveAspect
    {
        get => m_preserveAspect;
        set => m_preserveAspect = value;
    }

    internal override void Populate(UiDrawList list, in UiDrawContext context)
    {
        Color color = DrawColor(context.Alpha);
        if (color.A <= 0f)
        {
            return;
        }
        Rect r = context.Rect;
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        if (m_sprite != null)
        {
            Rect s = m_sprite.Rect;
            float w = m_sprite.Texture.Width, h = m_sprite.Texture.Height;
            // Pixels become fractions of the whole texture: a sprite from x 64 to 96 in a 256-wide
            // texture spans 0.25 to 0.375.
            uvMin = new Vector2(s.XMin / w, s.YMin / h);
            uvMax = new Vector2(s.XMax / w, s.YMax / h);
            // Both heights are divisors, here and in Fit, so a flat sprite or rectangle skips the
            // fitting.
            if (m_preserveAspect && s.Height > 0f && r.Height > 0f)
            {
                r = Fit(r, s.Width / s.Height);
            }
        }
        list.AddQuad(
            ToScreen(context, new Vector2(r.XMin, r.YMin)),
            ToScreen(context, new Vector2(r.XMax, r.YMin)),
            ToScreen(context, new Vector2(r.XMax, r.YMax)),
            ToScreen(context, new Vector2(r.XMin, r.YMax)),
            color, m_sprite?.Texture, uvMin, uvMax);
    }

    private static Rect Fit(Rect r, float aspect)
    {
        // Too wide, so height limits: 200 by 100 at aspect 1 becomes 100 by 100, moved right by 50
        // to stay centred.
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }
}
