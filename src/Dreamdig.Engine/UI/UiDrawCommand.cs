using System.Numerics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.UI;

/// <summary>
/// One thing to paint, in screen pixels with (0, 0) at the top left. A quad has corners in the order
/// lower left, lower right, upper right, upper left (as the element sees them) and texture coordinates
/// from <see cref="UvMin"/> (lower left, y up) to <see cref="UvMax"/>. A glyph is drawn with its line
/// box's top-left corner at <see cref="Position"/>, <see cref="Size"/> pixels high (ascent to descent),
/// turned <see cref="Rotation"/> degrees clockwise about that corner.
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawCommandKind Kind,
    Color Color,
    Vector2 P0,
    Vector2 P1,
    Vector2 P2,
    Vector2 P3,
    Vector2 UvMin,
    Vector2 UvMax,
    Texture2D? Texture,
    Font? Font,
    int Codepoint,
    Vector2 Position,
    float Size,
    float Rotation);
