namespace Dreamdig.Engine.UI;

public enum UiDrawCommandKind
{
    /// <summary>A four-cornered area, filled with a colour or a texture.</summary>
    QUAD,
    /// <summary>One character of text.</summary>
    GLYPH,
}
