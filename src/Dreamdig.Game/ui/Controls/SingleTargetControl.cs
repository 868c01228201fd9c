using System.Numerics;
using Dreamdig.Engine;

namespace HXUserInterface;

/// <summary>
/// What the older drag and offset controls share: a press on the touch area starts one controllable, the
/// pointer's offset from the press (in screen widths) counts once it has left the dead zone, and the
/// release stops it. Whether the press point follows the pointer is the kind's choice.
/// </summary>
public abstract class SingleTargetControl : Component
{
    public float m_deadZone = 0.05f;
    public float m_factor = 1f;
    [NonSerialized] public bool m_mouseDown;
    [NonSerialized] public Vector3 m_initialMousePress;
    [NonSerialized] public bool m_moving;
    [NonSerialized] private bool m_warnedNoControllable;

    /// <summary>Whether the press point moves to the pointer after every signal (a frame-to-frame drag).</summary>
    protected abstract bool RebaseEachFrame { get; }

    protected abstract bool HasControllable { get; }

    public void ResetOffset()
    {
        if (m_mouseDown)
        {
            m_initialMousePress = Input.MousePosition;
        }
    }

    protected abstract void SendStart();

    protected abstract void SendChanged(Vector2 offset);

    protected abstract void SendStop();

    protected override void Awake() => TouchArea.Input += OnTouchAreaInput;

    protected override void OnDestroy()
    {
        TouchArea.Input -= OnTouchAreaInput;
        if (m_mouseDown)
        {
            Release();
        }
    }

    protected override void Update()
    {
        if (!m_mouseDown || !HasControllable)
        {
            return;
        }
        float width = Dreamdig.Engine.Screen.Width;
        Vector3 mouse = Input.MousePosition;
        Vector2 d = width > 0f ? new Vector2(mouse.X - m_initialMousePress.X, mouse.Y - m_initialMousePress.Y) / width : Vector2.Zero;
        if (d.Length() > m_deadZone)
        {
            m_moving = true;
        }
        if (!m_moving)
        {
            return;
        }
        SendChanged(d * m_factor);
        if (RebaseEachFrame)
        {
            m_initialMousePress = mouse;
        }
    }

    protected void Press()
    {
        if (!HasControllable)
        {
            if (!m_warnedNoControllable)
            {
                m_warnedNoControllable = true;
                DebugLog.LogWarning($"{GetType().Name} on '{GameObject.Name}' has no controllable; its presses steer nothing");
            }
            return;
        }
        m_mouseDown = true;
        m_moving = false;
        m_initialMousePress = Input.MousePosition;
        SendStart();
    }

    protected void Release()
    {
        bool wasDown = m_mouseDown;
        m_mouseDown = false;
        m_moving = false;
        if (wasDown && HasControllable)
        {
            SendStop();
        }
    }

    private void OnTouchAreaInput(TouchArea.PressType press)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        if (press == TouchArea.PressType.DOWN)
        {
            Press();
        }
        else
        {
            Release();
        }
    }

}
