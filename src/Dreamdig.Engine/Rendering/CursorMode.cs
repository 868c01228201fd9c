namespace Dreamdig.Engine.Rendering;

/// <summary>How a cursor image is shown: by the platform where it can, or always drawn by the game.</summary>
public enum CursorMode
{
    AUTO = 0,
    FORCE_SOFTWARE = 1,
}
