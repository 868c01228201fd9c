using System.Numerics;
using Dreamdig.Engine;

namespace HXUserInterface;

/// <summary>The pointer as fractions of the screen's width on both axes, so a length reads the same across and up.</summary>
public static class InputExtension
{
    public static Vector2 unescaledMousePosition
    {
        get
        {
            Vector3 mouse = Input.MousePosition;
            float width = Dreamdig.Engine.Screen.Width;
            return width > 0 ? new Vector2(mouse.X / width, mouse.Y / width) : Vector2.Zero;
        }
    }
}
