/*
 * Computes a joystick signal from the finger's offset and draws the stick under it. A press resets
 * the offset, lets the base class store the press point and start the listeners, then shows the
 * images. Each UpdateControl turns the offset into an output, may shift the base after the finger,
 * redraws, and sends the output if it changed. The images are optional and come from outside
 * through RegisterUIVisuals; without them the signal works the same.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXUserInterface;

/// <summary>
/// A joystick that appears where the finger goes down: the signal is the finger's offset from the press
/// point over the stick's radius, nothing inside the inner dead zone, a unit vector past the outer one.
/// With <see cref="JoystickSettings.followInput"/> the base trails a finger that runs past the rim.
/// </summary>
public sealed class HXVirtualJoystick : HXControlBase
{
    /// <summary>1/√2: where a diagonal of the unit disc meets the square's side.</summary>
    public const float SQUARE_ROOT_2 = 0.70710677f;

    private const float ZERO_LENGTH = 1e-5f;

    public JoystickSettings m_settings = new();
    public Canvas? m_canvas;
    public Graphic? m_uiVisuals;
    public Graphic? m_uiHandle;
    [NonSerialized] public Vector3 m_screenOffset;

    [Serializable]
    public sealed class JoystickSettings : VirtualControlSettings
    {
        /// <summary>The stick's diameter as a fraction of the screen width.</summary>
        public float joystickSize = 0.2f;
        public bool followInput;
        public JoystickShape joystickShape = JoystickShape.Circular;

        public enum JoystickShape
        {
            Circular = 0,
            Squared = 1,
        }
    }

    public JoystickSettings Settings => m_settings;

    public override VirtualControlSettings GetControlSettings() => m_settings;

    public void RegisterUIVisuals(Graphic? backVisual, Graphic? handleVisual, Canvas? canvas)
    {
        m_uiVisuals = backVisual;
        m_uiHandle = handleVisual;
        m_canvas = canvas;
        // Images may arrive while a finger is already down, so they are shown or hidden to match
        // the press and not left as they were.
        if (m_mouseDown)
        {
            ShowVisuals(InputPosition());
        }
        else
        {
            HideVisuals();
        }
    }

    public override void DownActions(Vector3 mousePosition)
    {
        // ShowVisuals adds this offset to the press point, so a value left from the last press
        // would draw the knob away from the finger. The base call must also come before it, to
        // store the new press point.
        m_screenOffset = Vector3.Zero;
        base.DownActions(mousePosition);
        ShowVisuals(mousePosition);
    }

    public override void UpActions()
    {
        base.UpActions();
        HideVisuals();
    }

    public override void UpdateControl(Vector3 mousePosition, float screenWidth)
    {
        if (!m_mouseDown)
        {
            return;
        }
        m_screenOffset = mousePosition - m_pressPosition;
        // With a 1000-pixel screen and joystickSize 0.2 the radius is 100: a finger 50 pixels
        // right gives (0.5, 0), and one 97 pixels right is past deadZoneMax 0.95 and gives (1, 0).
        // A zero radius gives a zero signal.
        float radius = screenWidth * m_settings.joystickSize * 0.5f;
        Vector2 v = radius > 0f ? new Vector2(m_screenOffset.X, m_screenOffset.Y) / radius : Vector2.Zero;
        float m = v.Length();
        Vector2 output;
        if (m <= m_settings.deadZoneMin)
        {
            output = Vector2.Zero;
        }
        else if (m >= m_settings.deadZoneMax)
        {
            output = m <= ZERO_LENGTH ? Vector2.Zero : v / m;
            float overshoot = m_screenOffset.Length() - radius;
            if (m_settings.followInput && overshoot > 0f)
            {
                // With radius 100 and the finger 150 pixels out, the base moves 50 towards it,
                // leaving the finger on the rim.
                m_pressPosition += Vector3.Normalize(m_screenOffset) * overshoot;
            }
        }
        else
        {
            output = v;
        }
        // Drawn before the duplicate check, because the knob can move while the signal stays the
        // same, as when sliding straight outwards past the rim.
        ShowVisuals(mousePosition);
        if (m_settings.joystickShape == JoystickSettings.JoystickShape.Squared)
        {
            // Stretches the disc to a square: the diagonal (0.707, 0.707) becomes (1, 1), while
            // (1, 0) is clamped and stays (1, 0).
            output = new Vector2(
                Math.Clamp(output.X, -SQUARE_ROOT_2, SQUARE_ROOT_2) / SQUARE_ROOT_2,
                Math.Clamp(output.Y, -SQUARE_ROOT_2, SQUARE_ROOT_2) / SQUARE_ROOT_2);
        }
        if (Vector2.DistanceSquared(output, m_rawOutput) < SAME_OUTPUT_SQUARED)
        {
            return;
        }
        m_rawOutput = output;
        m_scaledOutput = output * m_settings.outputScale;
        SendChanged(output);
    }

    private void ShowVisuals(Vector3 mousePosition)
    {
        if (m_uiVisuals == null)
        {
            return;
        }
        // When following, the base may have moved after m_screenOffset was measured: a base
        // shifted from 0 to 50 plus an offset of 150 would put the knob at 200, not under the
        // finger at 150.
        Vector3 knob = m_settings.followInput ? mousePosition : m_pressPosition + m_screenOffset;
        JoystickVisuals.Place(m_uiVisuals, m_canvas, m_pressPosition);
        if (m_uiHandle != null)
        {
            JoystickVisuals.Place(m_uiHandle, m_canvas, knob);
        }
    }

    private void HideVisuals()
    {
        m_uiVisuals?.GameObject.SetActive(false);
        m_uiHandle?.GameObject.SetActive(false);
    }
}
