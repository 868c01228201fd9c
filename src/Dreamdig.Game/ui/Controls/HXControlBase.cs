/*
 * Turns touch-area presses into start, change and stop calls on a list of controllables. A press
 * reaches DownActions through OnTouchAreaInput and ProcessInput; it stores the press point and
 * starts the listeners. While the press lasts, Update passes the current pointer to the subclass's
 * UpdateControl, which compares its result with m_rawOutput and calls SendChanged when it differs.
 * A release runs UpActions, which clears both outputs and stops the listeners.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Dreamdig.Engine;

namespace HXUserInterface;

/// <summary>
/// A virtual control of the current generation: presses on the full-screen <see cref="TouchArea"/> turn the
/// pointer into a 2D signal, handed to every registered <see cref="IVirtualControllable"/>. The kinds differ
/// only in how they read the pointer each frame (<see cref="UpdateControl"/>).
/// </summary>
public abstract class HXControlBase : Component
{
    /// <summary>Outputs closer than this (squared) to the last one sent are the same signal.</summary>
    protected const float SAME_OUTPUT_SQUARED = 1e-10f;

    [NonSerialized] protected readonly List<IVirtualControllable> m_controllables = new();
    [NonSerialized] protected bool m_mouseDown;
    /// <summary>
    /// Subclasses may move this during a press, as the drag does, so it need not be where the
    /// finger first landed.
    /// </summary>
    [NonSerialized] protected Vector3 m_pressPosition;
    [NonSerialized] protected Vector2 m_rawOutput;
    [NonSerialized] protected Vector2 m_scaledOutput;
    [NonSerialized] private bool m_warnedNoControllable;

    public IReadOnlyList<IVirtualControllable> Controllables => m_controllables;

    public Vector3 PressPosition => m_pressPosition;

    public bool IsPressed => m_mouseDown;

    /// <summary>The last signal as sent (before the output scale).</summary>
    public Vector2 RawOutput => m_rawOutput;

    public Vector2 ScaledOutput => m_scaledOutput;

    public abstract void UpdateControl(Vector3 mousePosition, float screenWidth);

    public abstract VirtualControlSettings GetControlSettings();

    public virtual void DownActions(Vector3 mousePosition)
    {
        m_pressPosition = mousePosition;
        // Set before the loop below: a controllable registered from inside a ControlStart is
        // started by RegisterControllable, and the array copy keeps the loop from starting it a
        // second time.
        m_mouseDown = true;
        if (m_controllables.Count == 0 && !m_warnedNoControllable)
        {
            m_warnedNoControllable = true;
            DebugLog.LogWarning($"{GetType().Name} on '{GameObject.Name}' has no controllable; its presses steer nothing");
        }
        foreach (IVirtualControllable c in m_controllables.ToArray())
        {
            c.ControlStart();
        }
    }

    public virtual void UpActions()
    {
        m_mouseDown = false;
        SendStop();
    }

    public void RegisterControllable(IVirtualControllable controllable)
    {
        if (m_controllables.Contains(controllable))
        {
            return;
        }
        m_controllables.Add(controllable);
        // Joining in mid-press brings the start at once, so the newcomer gets no change before its
        // ControlStart.
        if (m_mouseDown)
        {
            controllable.ControlStart();
        }
    }

    public void DeregisterControllable(IVirtualControllable controllable)
    {
        // Sent whether or not a press is held, so a ControlStop must tolerate having no matching
        // ControlStart.
        controllable.ControlStop();
        m_controllables.Remove(controllable);
    }

    /// <summary>A press or release from somewhere other than the touch area.</summary>
    public void ProcessInput(TouchArea.PressType inputType, Vector3 mousePosition)
    {
        if (inputType == TouchArea.PressType.DOWN)
        {
            DownActions(mousePosition);
        }
        else
        {
            UpActions();
        }
    }

    public override string ToString()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("MouseDown: ").Append(m_mouseDown).Append('\n');
        text.Append("Press Position: ").Append(Format(m_pressPosition.X, m_pressPosition.Y, m_pressPosition.Z)).Append('\n');
        text.Append("Raw Output: ").Append(Format(m_rawOutput.X, m_rawOutput.Y)).Append('\n');
        text.Append("Scaled Output: ").Append(Format(m_scaledOutput.X, m_scaledOutput.Y)).Append('\n');
        text.Append("Output Magnitude: ").Append(m_scaledOutput.Length().ToString("0.00", c));
        return text.ToString();

        // Rounds to whole numbers: a scaled output of (0.3, 0.4) prints as (0, 0), while its
        // magnitude prints as 0.50.
        string Format(params float[] values) => "(" + string.Join(", ", values.Select(v => v.ToString("0", c))) + ")";
    }

    protected override void Awake() => TouchArea.Input += OnTouchAreaInput;

    protected override void Update() => UpdateControl(InputPosition(), Dreamdig.Engine.Screen.Width);

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep calling this component after its
        // destruction. A press still held is then ended, so listeners are not left started.
        TouchArea.Input -= OnTouchAreaInput;
        if (m_mouseDown)
        {
            m_mouseDown = false;
            SendStop();
        }
    }

    /// <summary>
    /// Touch-area presses and per-frame updates both read the pointer here, so the offset between
    /// them subtracts like units.
    /// </summary>
    protected Vector3 InputPosition() => GetControlSettings().useDPI ? ControlUtils.GetScaledMousePos() : Input.MousePosition;

    protected void SendStop()
    {
        // Cleared before the calls, so the next press compares its first signal with zero and not
        // with the last drag.
        m_rawOutput = Vector2.Zero;
        m_scaledOutput = Vector2.Zero;
        foreach (IVirtualControllable c in m_controllables.ToArray())
        {
            c.ControlStop();
        }
    }

    protected void SendChanged(Vector2 offset)
    {
        foreach (IVirtualControllable c in m_controllables)
        {
            c.ControlChanged(offset);
        }
    }

    private void OnTouchAreaInput(TouchArea.PressType press)
    {
        // The subscription lasts from Awake to OnDestroy, so a disabled control still hears the
        // event and has to drop it here.
        if (!IsActiveAndEnabled)
        {
            return;
        }
        ProcessInput(press, InputPosition());
    }
}
