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

    /// <summary>Touches as a phone would report them: the primary pointer is finger 0, other fingers follow with their own ids.</summary>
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

    /// <summary>Whether that finger (0 is the primary pointer) is on the screen this frame.</summary>
    public bool FingerHeld(int fingerId) => fingerId == 0 ? PointerHeld : IndexOf(m_current, fingerId) >= 0;

    /// <summary>Whether that finger touched down this frame.</summary>
    public bool FingerDown(int fingerId)
        => fingerId == 0 ? PointerDown : IndexOf(m_current, fingerId) >= 0 && IndexOf(m_previous, fingerId) < 0;

    /// <summary>Whether that finger was lifted this frame.</summary>
    public bool FingerUp(int fingerId)
        => fingerId == 0 ? PointerUp : IndexOf(m_current, fingerId) < 0 && IndexOf(m_previous, fingerId) >= 0;

    internal void Advance(IInputSource source, int frameNumber, int screenWidth, int screenHeight)
    {
        m_previous.CopyFrom(m_current);
        m_current.KeysTapped.Clear();
        m_current.ExtraFingers.Clear();
        source.Poll(frameNumber, screenWidth, screenHeight, m_current);
        m_screenHeight = screenHeight;
        m_touches.Clear();
        if (PointerHeld || PointerUp)
        {
            m_touches.Add(new Touch(0, PointerPosition,
                Phase(PointerHeld, m_previous.PointerHeld, m_current.PointerPosition, m_previous.PointerPosition)));
        }
        foreach (HeldFinger finger in m_current.ExtraFingers)
        {
            int before = IndexOf(m_previous, finger.Id);
            Vector2 was = before >= 0 ? m_previous.ExtraFingers[before].Position : finger.Position;
            m_touches.Add(new Touch(finger.Id, BottomLeft(finger.Position), Phase(true, before >= 0, finger.Position, was)));
        }
        foreach (HeldFinger finger in m_previous.ExtraFingers)
        {
            if (IndexOf(m_current, finger.Id) < 0)
            {
                // A lifted finger is reported once more, where it was last seen, as phones do.
                m_touches.Add(new Touch(finger.Id, BottomLeft(finger.Position), TouchPhase.Ended));
            }
        }
    }

    private Vector2 BottomLeft(Vector2 topLeft) => new(topLeft.X, m_screenHeight - topLeft.Y);

    private static TouchPhase Phase(bool held, bool heldBefore, Vector2 now, Vector2 before)
        => !held ? TouchPhase.Ended
            : !heldBefore ? TouchPhase.Began
            : now != before ? TouchPhase.Moved
            : TouchPhase.Stationary;

    private static int IndexOf(InputFrame frame, int fingerId)
    {
        List<HeldFinger> fingers = frame.ExtraFingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id == fingerId)
            {
                return i;
            }
        }
        return -1;
    }
}
