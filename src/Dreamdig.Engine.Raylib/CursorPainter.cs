using System.Numerics;
using Dreamdig.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// Shows the engine's cursor: the system arrow, nothing, or the game's image drawn over everything at the
/// pointer (the system arrow hidden under it).
/// </summary>
public sealed class CursorPainter : IDisposable
{
    private readonly EngineRuntime m_runtime;
    private TextureCache? m_textures;
    private Vector2? m_firstPointer;
    private bool m_pointerMoved;

    private CursorPainter(EngineRuntime runtime)
    {
        m_runtime = runtime;
    }

    /// <summary>Paints after every other overlay, so the cursor is on top.</summary>
    public static CursorPainter Attach(RaylibWindowHost host, EngineRuntime runtime)
    {
        var painter = new CursorPainter(runtime);
        host.OverlayPainters.Add(painter.Paint);
        host.WindowClosing.Add(painter.Dispose);
        return painter;
    }

    public void Paint()
    {
        CursorState? state = m_runtime.GetSystem<CursorState>();
        if (state == null)
        {
            return;
        }
        bool drawn = state.Visible && state.Texture != null;
        bool systemShown = state.Visible && state.Texture == null;
        if (systemShown && RL.IsCursorHidden())
        {
            RL.ShowCursor();
        }
        else if (!systemShown && !RL.IsCursorHidden())
        {
            RL.HideCursor();
        }
        // Where the game thinks the pointer is, so a scripted run shows it where its script puts it.
        Vector2 pointer = m_runtime.InputState.PointerPositionTopLeft;
        if (!drawn || !PointerHasMoved(pointer))
        {
            return;
        }
        m_textures ??= new TextureCache();
        Raylib_cs.Texture2D texture = m_textures.Get(state.Texture);
        Vector2 at = pointer - state.Hotspot;
        RL.DrawTextureV(texture, at, Raylib_cs.Color.White);
    }

    /// <summary>
    /// A pointer that has never moved is not in use (a screenshot run, a window opened under a resting mouse):
    /// no arrow is drawn over the picture until it does.
    /// </summary>
    private bool PointerHasMoved(Vector2 pointer)
    {
        if (!m_pointerMoved)
        {
            m_firstPointer ??= pointer;
            m_pointerMoved = pointer != m_firstPointer.Value;
        }
        return m_pointerMoved;
    }

    public void Dispose()
    {
        m_textures?.Dispose();
        m_textures = null;
    }
}
