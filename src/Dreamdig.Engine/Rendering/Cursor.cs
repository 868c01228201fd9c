using System.Numerics;

namespace Dreamdig.Engine.Rendering;

/// <summary>Static front over the running engine's <see cref="CursorState"/>.</summary>
public static class Cursor
{
    private static CursorState S => EngineRuntime.Current.GetSystem<CursorState>() ?? throw new InvalidOperationException("this runtime has no cursor state");

    public static bool Visible
    {
        get => S.Visible;
        set => S.Visible = value;
    }

    /// <summary>Draws <paramref name="texture"/> at the pointer with <paramref name="hotspot"/> on it; none gives the system cursor back.</summary>
    public static void SetCursor(Texture2D? texture, Vector2 hotspot, CursorMode mode) => S.SetCursor(texture, hotspot, mode);
}
