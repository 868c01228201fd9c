using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.UI;

/// <summary>
/// A picture for images: a texture, or a part of one given in pixels from its lower-left corner.
/// Content names a sprite by the resource path of its PNG ("UI/Arrow" is Resources/UI/Arrow.png).
/// </summary>
public sealed class Sprite
{
    // Content names it by path: Resources runs this before the type's first load.
    static Sprite() => Resources.RegisterLoader(Load);

    private Sprite(Texture2D texture, Rect rect, string name)
    {
        Texture = texture;
        Rect = rect;
        Name = name;
    }

    public string Name { get; set; }

    public Texture2D Texture { get; }

    /// <summary>The sprite's pixels within the texture.</summary>
    public Rect Rect { get; }

    public static Sprite Create(Texture2D texture, Rect? rect = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Rect r = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        if (r.Width <= 0 || r.Height <= 0 || r.XMin < 0 || r.YMin < 0 || r.XMax > texture.Width || r.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite rectangle {r} is not inside the {texture.Width} x {texture.Height} texture {texture.Name}");
        }
        return new Sprite(texture, r, texture.Name);
    }

    public static Sprite? Load(string resourcePath)
    {
        Texture2D? texture = Content.Resources.Load<Texture2D>(resourcePath);
        return texture == null ? null : Create(texture);
    }

    public override string ToString() => Name;
}
