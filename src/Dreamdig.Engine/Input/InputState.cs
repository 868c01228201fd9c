using Dreamdig.Engine;
using System.Numerics;

namespace Dreamdig.Engine.InputSystem;

/// <summary>This frame's and last frame's input, from which the went-down and went-up edges follow.</summary>
public sealed class InputState
{
    private readonly InputFrame m_current = new();
    private readonly InputFrame m_previous = new();
    private readonly List<Touch> m_touches = new();
    private int m_screenHeight;

    /// <summary>Touches as a phone would report them: the primary pointer is finger 0.</summary>
    public IReadOnlyList<Touch> Touches => m_touches;

    public bool PointerHeld => m_current.PointerHeld;
    public bool PointerDown => m_current.PointerHeld && !m_previous.PointerHeld;
    public bool PointerUp => !m_current.PointerHeld && m_previous.PointerHeld;

    /// <summary>Pointer position in pixels, (0, 0) at the bottom left and y up.</summary>
    public Vector2 PointerPosition => new(m_current.PointerPosition.X, m_screenHeight - m_current.PointerPosition.Y);

    /// <summary>Pointer position in pixels as the window has it, (0, 0) at the top left.</summary>
    public Vector2 PointerPositionTopLeft => m_current.PointerPosition;

    public bool KeyHeld(KeyCode key) => m_current.KeysHeld.Contains(key) || m_current.KeysTapped.Contains(key);

    public bool KeyDown(KeyCode key)
        => (m_current.KeysHeld.Contains(key) && !m_previous.KeysHeld.Contains(key)) || m_current.KeysTapped.Contains(key);

    public bool KeyUp(KeyCode key) => !m_current.KeysHeld.Contains(key) && m_previous.KeysHeld.Contains(key);

    public bool AnyKeyDown
    {
        get
        {
            if (m_current.KeysTapped.Count > 0)
            {
                return true;
            }
            foreach (KeyCode k in m_current.KeysHeld)
            {
                if (!m_previous.KeysHeld.Contains(k))
                {
                    return true;
                }
            }
            return false;
        }
    }

    internal void Advance(IInputSource source, int frameNumber, int screenWidth, int screenHeight)
    {
        m_previous.CopyFrom(m_current);
        m_current.KeysTapped.Clear();
        source.Poll(frameNumber, screenWidth, screenHeight, m_current);
        m_screenHeight = screenHeight;
        m_touches.Clear();
        if (PointerHeld || PointerUp)
        {
            TouchPhase phase = PointerDown ? TouchPhase.Began
                : PointerUp ? TouchPhase.Ended
                : m_current.PointerPosition != m_previous.PointerPosition ? TouchPhase.Moved
                : TouchPhase.Stationary;
            m_touches.Add(new Touch(0, PointerPosition, phase));
        }
    }
}
