/*
 * Turns touch events into calls on one IJoyControllable: ControlStart on a press, ControlChanged
 * while held, ControlStop on release. Start and OnEnable subscribe to TouchArea.Input, whose
 * handler records the press point and sets m_mouseDown. While that flag is set, Steer polls the
 * pointer from either Update or FixedUpdate, so the events mark only the start and end of a drag.
 * Disabling, destroying or switching input off during a press goes through Release, so the
 * controllable is still told to stop.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXUserInterface;

/// <summary>
/// The older joystick, steering one controllable: the finger's offset from the press point in screen
/// widths, limited to the stick's size and sent as a fraction of it. By default the dead zone only holds
/// back the first drag; once moving, small offsets count.
/// </summary>
public sealed class VirtualJoystick : Component
{
    private const float ZERO_LENGTH = 1e-5f;

    /// <summary>
    /// A fraction of the screen width, as is m_deadZone. Steer divides by it, so it must not be
    /// zero.
    /// </summary>
    public float m_joystickSize = 0.2f;
    public float m_deadZone = 0.05f;
    public float m_factor = 1f;
    public bool m_followInput;
    public bool m_deadZoneOnlyOnFirstDrag = true;
    public Canvas? m_canvas;
    [NonSerialized] public IJoyControllable? m_controllable;
    public Graphic? m_uiVisuals;
    public Graphic? m_uiHandle;
    [NonSerialized] public bool m_mouseDown;
    [NonSerialized] public Vector3 m_initialMousePress;
    [NonSerialized] public Vector3 m_screenOffset;
    /// <summary>
    /// Set once a drag has left the dead zone and cleared on release, so each press has to pass the
    /// dead zone again.
    /// </summary>
    [NonSerialized] public bool m_moving;
    [NonSerialized] public bool m_useFixedUpdate;
    [NonSerialized] public bool m_inputEnabled;
    [NonSerialized] private bool m_subscribed;

    public void RegisterControllable(IJoyControllable controllable, bool useFixedUpdate)
    {
        m_controllable = controllable;
        m_useFixedUpdate = useFixedUpdate;
    }

    public void DeregisterControllble() => m_controllable = null;

    public void RegisterUIVisuals(Graphic? backVisual, Graphic? handleVisual, Canvas? canvas)
    {
        m_uiVisuals = backVisual;
        m_uiHandle = handleVisual;
        m_canvas = canvas;
        if (m_mouseDown)
        {
            RefreshVisuals();
        }
        else
        {
            HideVisuals();
        }
    }

    /// <summary>
    /// Measures the drag from the current pointer position onwards. The press and m_moving are left
    /// alone, so a drag under way carries on.
    /// </summary>
    public void ResetStickPosition()
    {
        m_controllable?.ControlChanged(Vector2.Zero);
        m_initialMousePress = Input.MousePosition;
    }

    public void UpdateFollowDistance(float followDistance) => m_joystickSize = followDistance;

    public void ToggleInputEnabled(bool inputEnabled)
    {
        // A held press must end here, because the handler ignores its release once input is off.
        if (!inputEnabled && m_mouseDown)
        {
            Release();
        }
        m_inputEnabled = inputEnabled;
        Subscribe(inputEnabled);
    }

    protected override void Start()
    {
        m_controllable ??= GetComponent<IJoyControllable>();
        if (m_controllable == null)
        {
            DebugLog.LogWarning($"VirtualJoystick on '{GameObject.Name}' has no controllable; it steers nothing");
        }
        m_inputEnabled = true;
        Subscribe(true);
        // A finger that went down before the subscription raised no event here, so its press is
        // replayed by hand.
        if (TouchArea.IsInputDown)
        {
            OnTouchAreaInput(TouchArea.PressType.DOWN);
        }
    }

    protected override void OnEnable()
    {
        if (m_inputEnabled)
        {
            Subscribe(true);
        }
    }

    protected override void OnDisable()
    {
        if (m_mouseDown)
        {
            Release();
        }
        Subscribe(false);
    }

    protected override void OnDestroy()
    {
        if (m_mouseDown)
        {
            Release();
        }
        Subscribe(false);
    }

    protected override void Update()
    {
        if (!m_useFixedUpdate)
        {
            Steer();
        }
    }

    protected override void FixedUpdate()
    {
        if (m_useFixedUpdate)
        {
            Steer();
        }
    }

    /// <summary>
    /// With a width of 1000, size 0.2 and factor 1, a 100 pixel drag to the right gives e = 0.1 and
    /// sends (0.5, 0). A 300 pixel drag gives e = 0.3, is cut to 0.2 and sends (1, 0).
    /// </summary>
    private void Steer()
    {
        if (!m_mouseDown || m_controllable == null)
        {
            return;
        }
        float width = Dreamdig.Engine.Screen.Width;
        Vector3 mouse = Input.MousePosition;
        m_screenOffset = mouse - m_initialMousePress;
        float e = width > 0f ? m_screenOffset.Length() / width : 0f;
        if (e > m_deadZone)
        {
            m_moving = true;
        }
        else if (!m_deadZoneOnlyOnFirstDrag)
        {
            m_moving = false;
            m_controllable.ControlChanged(Vector2.Zero);
            RefreshVisuals();
            return;
        }
        else if (!m_moving)
        {
            return;
        }
        // Guards both divisions: e is also 0 when the width is 0.
        Vector2 u = e <= ZERO_LENGTH ? Vector2.Zero : new Vector2(m_screenOffset.X, m_screenOffset.Y) / width / e;
        Vector2 output;
        if (e > m_joystickSize)
        {
            output = u * m_joystickSize;
            m_screenOffset = new Vector3(output * width, 0f);
            // Drags the press point behind the finger at full stick length, so turning back takes
            // effect at once. In the 300 pixel case it moves 100 pixels right.
            if (m_followInput)
            {
                m_initialMousePress = mouse - m_screenOffset;
            }
        }
        else
        {
            output = u * e;
        }
        // Comes after the limiting above, so the handle is drawn no further out than the stick's
        // size.
        RefreshVisuals();
        m_controllable.ControlChanged(output / m_joystickSize * m_factor);
    }

    private void OnTouchAreaInput(TouchArea.PressType press)
    {
        if (m_controllable == null || !m_inputEnabled)
        {
            return;
        }
        if (press == TouchArea.PressType.DOWN)
        {
            m_mouseDown = true;
            m_controllable.ControlStart();
            m_initialMousePress = Input.MousePosition;
            m_screenOffset = Vector3.Zero;
            RefreshVisuals();
        }
        else
        {
            Release();
        }
    }

    private void Release()
    {
        m_moving = false;
        m_mouseDown = false;
        m_controllable?.ControlStop();
        HideVisuals();
    }

    /// <summary>
    /// The flag makes repeated calls harmless. Without it, Start and OnEnable could both add the
    /// handler, and one press would be handled twice.
    /// </summary>
    private void Subscribe(bool on)
    {
        if (on && !m_subscribed)
        {
            TouchArea.Input += OnTouchAreaInput;
        }
        else if (!on && m_subscribed)
        {
            TouchArea.Input -= OnTouchAreaInput;
        }
        m_subscribed = on;
    }

    private void RefreshVisuals()
    {
        if (m_uiVisuals == null)
        {
            return;
        }
        JoystickVisuals.Place(m_uiVisuals, m_canvas, m_initialMousePress);
        if (m_uiHandle != null)
        {
            JoystickVisuals.Place(m_uiHandle, m_canvas, m_initialMousePress + m_screenOffset);
        }
    }

    private void HideVisuals()
    {
        m_uiVisuals?.GameObject.SetActive(false);
        m_uiHandle?.GameObject.SetActive(false);
    }
}
