using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXUserInterface;

/// <summary>
/// A full-screen UI target that turns presses into <see cref="Input"/> events. The pressed flag and the
/// listeners are shared by every touch area of the running game (they live with the runtime, not the object).
/// </summary>
public sealed class TouchArea : Component, IPointerDownHandler, IPointerUpHandler
{
    public enum PressType
    {
        DOWN = 0,
        UP = 1,
    }

    public delegate void PressDelegate(PressType press);

    public bool m_supportMultiTouch = true;
    [NonSerialized] public int m_lastTouchID = -1;

    /// <summary>Told of every press and release on any touch area.</summary>
    public static event PressDelegate? Input
    {
        add => State.Input += value;
        remove => State.Input -= value;
    }

    public static bool IsInputDown => State.Pressed;

    public static void SendInputEvent(PressType press) => State.Send(press);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!m_supportMultiTouch)
        {
            if (State.Pressed)
            {
                return;
            }
            m_lastTouchID = eventData.PointerId;
        }
        DownActions();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!m_supportMultiTouch && eventData.PointerId != m_lastTouchID)
        {
            return;
        }
        UpActions();
    }

    /// <summary>Presses without the pointer checks, for other input sources.</summary>
    public void DownActions()
    {
        State.Pressed = true;
        SendInputEvent(PressType.DOWN);
    }

    public void UpActions()
    {
        State.Pressed = false;
        SendInputEvent(PressType.UP);
    }

    protected override void OnDisable()
    {
        if (State.Pressed)
        {
            UpActions();
        }
    }

    private static TouchAreaState State => EngineRuntime.Current.Local<TouchAreaState>();

    private sealed class TouchAreaState
    {
        public bool Pressed;

        public event PressDelegate? Input;

        public void Send(PressType press) => Input?.Invoke(press);
    }
}
