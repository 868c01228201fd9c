using Dreamdig.Engine;
using System.Globalization;
using System.Numerics;

namespace Dreamdig.Engine.InputSystem;

/// <summary>
/// Replays an input script: one event per line, "# comments" allowed —
/// "&lt;frame&gt; down &lt;x&gt; &lt;y&gt;", "&lt;frame&gt; move &lt;x&gt; &lt;y&gt;", "&lt;frame&gt; up", "&lt;frame&gt; key &lt;KeyName&gt;" —
/// with x, y as fractions of the screen, (0, 0) at the top left, and frame 1 the first frame.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<InputEvent> m_events;
    private int m_next;
    private bool m_held;
    private double m_x;
    private double m_y;

    private enum Kind
    {
        DOWN,
        MOVE,
        UP,
        KEY,
    }

    // Fractions stay in double so a recorded pixel position comes back to the same float exactly.
    private readonly record struct InputEvent(int Frame, Kind Kind, double X, double Y, KeyCode Key);

    private ScriptedInputSource(List<InputEvent> events)
    {
        m_events = events;
    }

    public static ScriptedInputSource FromFile(string path) => Parse(File.ReadAllText(path), path);

    public static ScriptedInputSource Parse(string text, string sourceName = "input script")
    {
        var events = new List<InputEvent>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            {
                throw new InputScriptException(sourceName, lineNo, $"expected a frame number of 1 or more, found '{parts[0]}'");
            }
            if (events.Count > 0 && frame < events[^1].Frame)
            {
                throw new InputScriptException(sourceName, lineNo, $"frame {frame} comes before frame {events[^1].Frame} of the line above");
            }
            if (parts.Length < 2)
            {
                throw new InputScriptException(sourceName, lineNo, "missing the event (down, move, up or key)");
            }
            switch (parts[1])
            {
                case "down":
                case "move":
                    if (parts.Length != 4 || !TryFraction(parts[2], out double x) || !TryFraction(parts[3], out double y))
                    {
                        throw new InputScriptException(sourceName, lineNo, $"'{parts[1]}' takes two screen fractions between 0 and 1");
                    }
                    events.Add(new InputEvent(frame, parts[1] == "down" ? Kind.DOWN : Kind.MOVE, x, y, KeyCode.None));
                    break;
                case "up":
                    if (parts.Length != 2)
                    {
                        throw new InputScriptException(sourceName, lineNo, "'up' takes no arguments");
                    }
                    events.Add(new InputEvent(frame, Kind.UP, 0, 0, KeyCode.None));
                    break;
                case "key":
                    if (parts.Length != 3 || !Enum.TryParse(parts[2], ignoreCase: false, out KeyCode key) || key == KeyCode.None)
                    {
                        throw new InputScriptException(sourceName, lineNo, $"unknown key '{(parts.Length > 2 ? parts[2] : "")}'");
                    }
                    events.Add(new InputEvent(frame, Kind.KEY, 0, 0, key));
                    break;
                default:
                    throw new InputScriptException(sourceName, lineNo, $"unknown event '{parts[1]}' (expected down, move, up or key)");
            }
        }
        return new ScriptedInputSource(events);
    }

    public void Poll(int frameNumber, int screenWidth, int screenHeight, InputFrame frame)
    {
        frame.KeysHeld.Clear();
        while (m_next < m_events.Count && m_events[m_next].Frame <= frameNumber)
        {
            InputEvent e = m_events[m_next++];
            switch (e.Kind)
            {
                case Kind.DOWN:
                    m_held = true;
                    (m_x, m_y) = (e.X, e.Y);
                    break;
                case Kind.MOVE:
                    (m_x, m_y) = (e.X, e.Y);
                    break;
                case Kind.UP:
                    m_held = false;
                    break;
                case Kind.KEY:
                    frame.KeysTapped.Add(e.Key);
                    break;
            }
        }
        frame.PointerHeld = m_held;
        frame.PointerPosition = new Vector2((float)(m_x * screenWidth), (float)(m_y * screenHeight));
    }

    private static bool TryFraction(string s, out double value)
        => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0f && value <= 1f;
}
