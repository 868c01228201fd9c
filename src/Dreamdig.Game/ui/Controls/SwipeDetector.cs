using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXUserInterface;

/// <summary>
/// Turns a quick, long enough stroke of the primary pointer into one of four events. The horizontal
/// events are named for where the content goes, not the finger: a stroke towards the left raises
/// <see cref="m_onSwipeRight"/> and one towards the right <see cref="m_onSwipeLeft"/>; vertical strokes
/// raise the event of their own direction.
/// </summary>
public sealed class SwipeDetector : Component
{
    public float m_maxAngleDiff = 45f;
    public float m_minDist = 60f;
    public float m_minSpeed = 1500f;
    public AuthoredEvent m_onSwipeUp = new();
    public AuthoredEvent m_onSwipeDown = new();
    public AuthoredEvent m_onSwipeLeft = new();
    public AuthoredEvent m_onSwipeRight = new();
    [NonSerialized] public Vector2 m_startPos;
    [NonSerialized] public float m_mouseDownTime;

    public enum SwipeDirection
    {
        NONE,
        UP,
        DOWN,
        LEFT,
        RIGHT,
    }

    protected override void Update()
    {
        Vector3 mouse = Input.MousePosition;
        var at = new Vector2(mouse.X, mouse.Y);
        // Real time: a swipe on a menu shown over a paused game must still have a speed.
        if (Input.GetMouseButtonDown(0))
        {
            m_startPos = at;
            m_mouseDownTime = Time.UnscaledTime;
        }
        if (Input.GetMouseButtonUp(0))
        {
            Raise(Classify(m_startPos, at, Time.UnscaledTime - m_mouseDownTime));
        }
    }

    /// <summary>Which event a stroke from <paramref name="start"/> to <paramref name="end"/> (pixels) taking <paramref name="seconds"/> raises.</summary>
    public SwipeDirection Classify(Vector2 start, Vector2 end, float seconds)
    {
        float distance = Vector2.Distance(start, end);
        // A stroke that went down and up within one frame took no measurable time: it is as fast as can be.
        float speed = seconds > 0f ? distance / seconds : float.PositiveInfinity;
        if (!(speed > m_minSpeed) || !(distance > m_minDist))
        {
            return SwipeDirection.NONE;
        }
        Vector2 u = (end - start) / distance;
        float a = AngleDegrees(u, new Vector2(-1f, 0f));
        if (a < m_maxAngleDiff)
        {
            return SwipeDirection.RIGHT;
        }
        if (180f - a < m_maxAngleDiff)
        {
            return SwipeDirection.LEFT;
        }
        float b = AngleDegrees(u, new Vector2(0f, 1f));
        if (b < m_maxAngleDiff)
        {
            return SwipeDirection.UP;
        }
        if (180f - b < m_maxAngleDiff)
        {
            return SwipeDirection.DOWN;
        }
        return SwipeDirection.NONE;
    }

    private void Raise(SwipeDirection direction)
    {
        switch (direction)
        {
            case SwipeDirection.UP:
                m_onSwipeUp.Invoke();
                break;
            case SwipeDirection.DOWN:
                m_onSwipeDown.Invoke();
                break;
            case SwipeDirection.LEFT:
                m_onSwipeLeft.Invoke();
                break;
            case SwipeDirection.RIGHT:
                m_onSwipeRight.Invoke();
                break;
        }
    }

    private static float AngleDegrees(Vector2 a, Vector2 b)
        => MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) * (180f / MathF.PI);
}
