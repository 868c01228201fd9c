using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;

namespace HXUserInterface;

/// <summary>The game's own pointer image on the desktop, swapped for a pressed one while the mouse button is held.</summary>
public sealed class CustomCursor : Component
{
    public Texture2D? defaultCursorTexture;
    public Texture2D? clickCursorTexture;
    public Vector2 hotSpot = Vector2.Zero;
    public CursorMode cursorMode = CursorMode.AUTO;

    protected override void Start() => Cursor.SetCursor(defaultCursorTexture, hotSpot, cursorMode);

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            Cursor.SetCursor(clickCursorTexture, hotSpot, cursorMode);
        }
        else if (Input.GetMouseButtonUp(0))
        {
            Cursor.SetCursor(defaultCursorTexture, hotSpot, cursorMode);
        }
    }

    /// <summary>Gives the system arrow back when the game's cursor goes.</summary>
    protected override void OnDestroy()
    {
        if (EngineRuntime.HasCurrent)
        {
            Cursor.SetCursor(null, Vector2.Zero, CursorMode.AUTO);
        }
    }
}
