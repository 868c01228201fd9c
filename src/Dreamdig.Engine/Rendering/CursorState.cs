using System.Numerics;

namespace Dreamdig.Engine.Rendering;

/// <summary>The pointer's look in one running engine: shown or hidden, and the image drawn in place of the system arrow.</summary>
public sealed class CursorState : IEngineSystem
{
    public bool Visible { get; set; } = true;

    /// <summary>The image drawn at the pointer, or none for the system's own cursor.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The pixel of the image that sits on the pointer, from its top left.</summary>
    public Vector2 Hotspot { get; private set; }

    public CursorMode Mode { get; private set; }

    public void SetCursor(Texture2D? texture, Vector2 hotspot, CursorMode mode)
    {
        Texture = texture;
        Hotspot = hotspot;
        Mode = mode;
    }
}
