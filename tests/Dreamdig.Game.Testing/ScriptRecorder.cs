using System.Globalization;
using System.Numerics;
using System.Text;
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;

namespace Dreamdig.Game.Testing;

/// <summary>
/// Passes a test's manual input through and writes it down as an input script, frame by frame, so the
/// real executable can replay exactly what a player did in the headless host.
/// </summary>
public sealed class ScriptRecorder : IInputSource
{
    private readonly ManualInput m_input;
    private readonly StringBuilder m_script = new();
    private bool m_held;
    private Vector2 m_fraction = new(-1f, -1f);

    public ScriptRecorder(ManualInput input)
    {
        m_input = input;
    }

    public string Script => m_script.ToString();

    public void Poll(int frameNumber, int screenWidth, int screenHeight, InputFrame frame)
    {
        m_input.Poll(frameNumber, screenWidth, screenHeight, frame);
        foreach (KeyCode key in frame.KeysTapped)
        {
            m_script.Append(CultureInfo.InvariantCulture, $"{frameNumber} key {key}\n");
        }
        Vector2 fraction = m_input.Fraction;
        if (frame.PointerHeld && !m_held)
        {
            m_script.Append(CultureInfo.InvariantCulture, $"{frameNumber} down {fraction.X:R} {fraction.Y:R}\n");
        }
        else if (frame.PointerHeld && fraction != m_fraction)
        {
            m_script.Append(CultureInfo.InvariantCulture, $"{frameNumber} move {fraction.X:R} {fraction.Y:R}\n");
        }
        else if (!frame.PointerHeld && m_held)
        {
            m_script.Append(CultureInfo.InvariantCulture, $"{frameNumber} up\n");
        }
        m_held = frame.PointerHeld;
        m_fraction = fraction;
    }
}
