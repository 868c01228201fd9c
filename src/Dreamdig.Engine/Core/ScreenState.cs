namespace Dreamdig.Engine;

/// <summary>The size of the drawing surface in pixels and its density.</summary>
public sealed class ScreenState
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;

    public int Width { get; set; } = DEFAULT_WIDTH;
    public int Height { get; set; } = DEFAULT_HEIGHT;
    /// <summary>Dots per inch, 0 when unknown.</summary>
    public float Dpi { get; set; }
}
