using Dreamdig.Engine;
using System.Globalization;
using System.Numerics;

namespace Dreamdig.Engine.InputSystem;

/// <summary>
/// Replays an input script: one event per line, "# comments" allowed —
/// "&lt;frame&gt; down &lt;x&gt; &lt;y&gt;", "&lt;frame&gt; move &lt;x&gt; &lt;y&gt;", "&lt;frame&gt; up", "&lt;frame&gt; key &lt;KeyName&gt;" —
/// with x, y as fractions of the screen, (0, 0) at the top left, and frame 1 the first frame.
/// "key" taps a key (down and up within the frame); "keydown &lt;KeyName&gt;" holds one from that frame until
/// its "keyup &lt;KeyName&gt;", so a key held for a while replays as held.
/// Those lines move the primary pointer; "&lt;frame&gt; finger &lt;n&gt; down|move|up ..." moves another finger
/// (n from 1 to <see cref="InputFrame.MAX_FINGER"/>; finger 0 is the primary pointer), so two fingers can be held at once.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<InputEvent> m_events;
    // Where each finger other than the primary pointer is while held, by finger number; null while up.
    private readonly (double X, double Y)?[] m_fingers = new (double, double)?[InputFrame.MAX_FINGER + 1];
    private int m_next;
    private readonly HashSet<KeyCode> m_keysHeld = new();
    private bool m_held;
    private double m_x;
    private double m_y;

    private enum Kind
    {
        DOWN,
        MOVE,
        UP,
        KEY,
        KEY_DOWN,
        KEY_UP,
    }

    // Fractions stay in double so a recorded pixel position comes back to the same float exactly.
    private readonly record struct InputEvent(int Frame, Kind Kind, double X, double Y, KeyCode Key, int Finger);

    private ScriptedInputSource(List<InputEvent> events)
    {
        m_events = events;
    }

    public static ScriptedInputSource FromFile(string path) => Parse(File.ReadAllText(path), path);

    public static ScriptedInputSource Parse(string text, string sourceName = "input script")
    {
        var events = new List<InputEvent>();
        var held = new HashSet<KeyCode>();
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
            int finger = 0;
            int verb = 1;
            if (parts.Length > 1 && parts[1] == "finger")
            {
                if (parts.Length < 4 || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out finger) || finger > InputFrame.MAX_FINGER)
                {
                    throw new InputScriptException(sourceName, lineNo, $"'finger' takes a finger number from 0 to {InputFrame.MAX_FINGER} and then down, move or up");
                }
                verb = 3;
                if (parts[3] is "key" or "keydown" or "keyup")
                {
                    throw new InputScriptException(sourceName, lineNo, "a key is not pressed by a finger");
                }
            }
            if (parts.Length <= verb)
            {
                throw new InputScriptException(sourceName, lineNo, "missing the event (down, move, up or key)");
            }
            switch (parts[verb])
            {
                case "down":
                case "move":
                    if (parts.Length != verb + 3 || !TryFraction(parts[verb + 1], out double x) || !TryFraction(parts[verb + 2], out double y))
                    {
                        throw new InputScriptException(sourceName, lineNo, $"'{parts[verb]}' takes two screen fractions between 0 and 1");
                    }
                    events.Add(new InputEvent(frame, parts[verb] == "down" ? Kind.DOWN : Kind.MOVE, x, y, KeyCode.None, finger));
                    break;
                case "up":
                    if (parts.Length != verb + 1)
                    {
                        throw new InputScriptException(sourceName, lineNo, "'up' takes no arguments");
                    }
                    events.Add(new InputEvent(frame, Kind.UP, 0, 0, KeyCode.None, finger));
                    break;
                case "key":
                    if (parts.Length != 3 || !Enum.TryParse(parts[2], ignoreCase: false, out KeyCode key) || key == KeyCode.None)
                    {
                        throw new InputScriptException(sourceName, lineNo, $"unknown key '{(parts.Length > 2 ? parts[2] : "")}'");
                    }
                    events.Add(new InputEvent(frame, Kind.KEY, 0, 0, key, 0));
                    break;
                case "keydown":
                case "keyup":
                    if (parts.Length != 3 || !Enum.TryParse(parts[2], ignoreCase: false, out KeyCode heldKey) || heldKey == KeyCode.None)
                    {
                        throw new InputScriptException(sourceName, lineNo, $"unknown key '{(parts.Length > 2 ? parts[2] : "")}'");
                    }
                    bool down = parts[1] == "keydown";
                    if (down ? !held.Add(heldKey) : !held.Remove(heldKey))
                    {
                        throw new InputScriptException(sourceName, lineNo, down ? $"{heldKey} is already held" : $"'keyup' of {heldKey}, which is not held");
                    }
                    events.Add(new InputEvent(frame, down ? Kind.KEY_DOWN : Kind.KEY_UP, 0, 0, heldKey, 0));
                    break;
                default:
                    throw new InputScriptException(sourceName, lineNo, $"unknown event '{parts[verb]}' (expected down, move, up, key, keydown or keyup)");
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
            if (e.Kind == Kind.KEY)
            {
                frame.KeysTapped.Add(e.Key);
            }
            else if (e.Kind == Kind.KEY_DOWN)
            {
                m_keysHeld.Add(e.Key);
            }
            else if (e.Kind == Kind.KEY_UP)
            {
                m_keysHeld.Remove(e.Key);
            }
            else if (e.Finger == 0)
            {
                // The primary pointer keeps its place while up, as a mouse does.
                m_held = e.Kind == Kind.UP ? false : m_held || e.Kind == Kind.DOWN;
                if (e.Kind != Kind.UP)
                {
                    (m_x, m_y) = (e.X, e.Y);
                }
            }
            else if (e.Kind == Kind.UP)
            {
                m_fingers[e.Finger] = null;
            }
            else if (e.Kind == Kind.DOWN || m_fingers[e.Finger] != null)
            {
                // Other fingers exist only while down: moving a lifted one does nothing.
                m_fingers[e.Finger] = (e.X, e.Y);
            }
        }
        frame.KeysHeld.UnionWith(m_keysHeld);
        frame.PointerHeld = m_held;
        frame.PointerPosition = Pixels(m_x, m_y, screenWidth, screenHeight);
        for (int id = 1; id <= InputFrame.MAX_FINGER; id++)
        {
            if (m_fingers[id] is (double x, double y))
            {
                frame.ExtraFingers.Add(new HeldFinger(id, Pixels(x, y, screenWidth, screenHeight)));
            }
        }
    }

    private static Vector2 Pixels(double x, double y, int width, int height) => new((float)(x * width), (float)(y * height));

    private static bool TryFraction(string s, out double value)
        => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0f && value <= 1f;
}
