using System.Globalization;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;

namespace Dreamdig.Game.DevTools;

/// <summary>
/// How a stage is won, as a player's input: strokes through world points on the slab's face with their
/// frames, taps on devices and key presses. Read from the stage's ".solution" file beside its scene:
/// <code>
/// stage L01-S1                      the stage scene this solves (first line that is not a comment)
/// 60 stroke 3 13.8 6 4.5            press at (3, 13.8) on frame 60, drag through the points at 0.3 a frame, let go
/// 60 down 3 13.8 / 61 move 3 13.5 / 70 up      the same by single frames, as the recorder writes it
/// 200 tap 5 2                       press and let go over a device
/// 240 key A                         tap a key
/// 300 joystick 40 -1 0.5 60 0 -1    press the stage's joystick; push it to (-1, 0.5) for 40 frames, then
///                                   to (0, -1) for 60, and let go (stick units: -1 to 1 each way, y up)
/// 300 keydown Up / 390 keyup Up     hold a key from one frame to another, as the recorder writes it
/// 300 hold Up 90                    the same: hold it down for 90 frames
/// </code>
/// Frames count from 1, the first frame of play; x, y are world units on the slab's face (z = 0).
/// </summary>
public sealed class StageSolution
{
    /// <summary>How far a "stroke" line drags the pointer each frame, in world units.</summary>
    public const float STROKE_STEP = 0.3f;

    public const string FILE_EXTENSION = ".solution";

    /// <summary>Where a "joystick" line presses, as screen fractions from the top left: low on the screen, clear of the slab's middle.</summary>
    public static readonly Vector2 JOYSTICK_PRESS = new(0.5f, 0.8f);

    private StageSolution(string file, string stage, int stageLine, List<SolutionEvent> events)
    {
        File = file;
        Stage = stage;
        StageLine = stageLine;
        Events = events;
    }

    public string File { get; }

    /// <summary>The stage scene's name.</summary>
    public string Stage { get; }

    public int StageLine { get; }

    public IReadOnlyList<SolutionEvent> Events { get; }

    /// <summary>How many strokes, taps and key presses (a held key is one) the solution makes.</summary>
    public int ActionCount => Events.Count == 0 ? 0 : Events.Max(e => e.Action) + 1;

    /// <summary>The frame of play of the last input.</summary>
    public int LastFrame => Events.Count == 0 ? 0 : Events[^1].Frame;

    /// <summary>Where a stage scene's solution lives: beside the scene's own file.</summary>
    public static string FileFor(string stageScene) => Path.Combine(ContentPaths.ScenesDirectory, stageScene + FILE_EXTENSION);

    public static StageSolution Load(string file, IReadOnlyCollection<string> knownStages)
        => Parse(System.IO.File.ReadAllText(file), file, knownStages);

    /// <summary>Reads a solution; throws <see cref="SolutionException"/> naming the file and line of the first fault.</summary>
    public static StageSolution Parse(string text, string file, IReadOnlyCollection<string> knownStages)
    {
        var reader = new Reader(file);
        string? stage = null;
        int stageLine = 0;
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#');
            string[] parts = (hash >= 0 ? line[..hash] : line).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            if (stage == null)
            {
                if (parts[0] != "stage" || parts.Length != 2)
                {
                    throw new SolutionException(file, lineNo, "a solution starts with \"stage <scene name>\"");
                }
                if (!knownStages.Contains(parts[1]))
                {
                    throw new SolutionException(file, lineNo, $"'{parts[1]}' is not a stage of the level list");
                }
                stage = parts[1];
                stageLine = lineNo;
                continue;
            }
            reader.Read(parts, lineNo);
        }
        if (stage == null)
        {
            throw new SolutionException(file, 1, "a solution starts with \"stage <scene name>\"");
        }
        return new StageSolution(file, stage, stageLine, reader.Finish(stageLine));
    }

    /// <summary>The same solution less the stroke, tap or key press that begins last (a held key's release goes with it).</summary>
    public StageSolution WithoutLastAction()
    {
        int last = ActionCount - 1;
        return new StageSolution(File, Stage, StageLine, Events.Where(e => e.Action != last).ToList());
    }

    /// <summary>Turns lines into events, keeping frames in order and every press released.</summary>
    private sealed class Reader
    {
        private readonly string m_file;
        private readonly List<SolutionEvent> m_events = new();
        // The keys held down, each with the action its going down began and the line that pressed it.
        private readonly Dictionary<KeyCode, (int Action, int Line)> m_keysHeld = new();
        private int m_action = -1;
        private bool m_held;
        private int m_downLine;

        public Reader(string file)
        {
            m_file = file;
        }

        public void Read(string[] parts, int line)
        {
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            {
                throw Fault(line, $"expected a frame of play of 1 or more, found '{parts[0]}'");
            }
            if (m_events.Count > 0 && frame < m_events[^1].Frame)
            {
                throw Fault(line, $"frame {frame} comes before frame {m_events[^1].Frame}, where the input above ends");
            }
            string verb = parts.Length > 1 ? parts[1] : "";
            switch (verb)
            {
                case "down":
                    Press(frame, Point(parts, 2, line, exact: true), line);
                    break;
                case "move":
                    Add(frame, SolutionEventKind.MOVE, Point(parts, 2, line, exact: true), line);
                    break;
                case "up":
                    Expect(parts, 2, line, "'up' takes nothing more");
                    Release(frame, line);
                    break;
                case "tap":
                    Vector2 at = Point(parts, 2, line, exact: true);
                    Press(frame, at, line);
                    Release(frame + 1, line);
                    break;
                case "stroke":
                    Stroke(frame, parts, line);
                    break;
                case "joystick":
                    Joystick(frame, parts, line);
                    break;
                case "key":
                    Expect(parts, 3, line, "'key' takes one key name");
                    m_events.Add(new SolutionEvent(frame, SolutionEventKind.KEY, Vector2.Zero, Key(parts[2], line), KeyAction(), line));
                    break;
                case "keydown":
                    Expect(parts, 3, line, "'keydown' takes one key name");
                    KeyDown(frame, Key(parts[2], line), line);
                    break;
                case "keyup":
                    Expect(parts, 3, line, "'keyup' takes one key name");
                    KeyUp(frame, Key(parts[2], line), line);
                    break;
                case "hold":
                    Expect(parts, 4, line, "'hold' takes a key name and a number of frames");
                    if (!int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        throw Fault(line, $"'hold' takes a number of frames of 1 or more, found '{parts[3]}'");
                    }
                    KeyCode heldKey = Key(parts[2], line);
                    KeyDown(frame, heldKey, line);
                    KeyUp(frame + frames, heldKey, line);
                    break;
                default:
                    throw Fault(line, $"unknown input '{verb}' (expected stroke, down, move, up, tap, key, keydown, keyup, hold or joystick)");
            }
        }

        public List<SolutionEvent> Finish(int stageLine)
        {
            if (m_held)
            {
                throw Fault(m_downLine, "the pointer pressed here is never let go");
            }
            foreach ((KeyCode key, (int _, int keyLine)) in m_keysHeld)
            {
                throw Fault(keyLine, $"{key} is held down here and never let go");
            }
            if (!m_events.Any(e => e.Kind is SolutionEventKind.DOWN or SolutionEventKind.STICK_DOWN))
            {
                throw Fault(stageLine, "the solution has no strokes");
            }
            return m_events;
        }

        private void Stroke(int frame, string[] parts, int line)
        {
            if (parts.Length < 6 || parts.Length % 2 != 0)
            {
                throw Fault(line, "'stroke' takes two or more points, each an x and a y");
            }
            Vector2 from = Point(parts, 2, line, exact: false);
            Press(frame, from, line);
            for (int p = 4; p < parts.Length; p += 2)
            {
                Vector2 to = Point(parts, p, line, exact: false);
                int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / STROKE_STEP));
                for (int s = 1; s <= steps; s++)
                {
                    Add(++frame, SolutionEventKind.MOVE, FusedMath.Lerp(from, to, s / (float)steps), line);
                }
                from = to;
            }
            Release(frame + 1, line);
        }

        private void Joystick(int frame, string[] parts, int line)
        {
            if (parts.Length < 5 || (parts.Length - 2) % 3 != 0)
            {
                throw Fault(line, "'joystick' takes one or more pushes, each a number of frames and a stick x and y");
            }
            Press(frame, Vector2.Zero, line, SolutionEventKind.STICK_DOWN);
            for (int p = 2; p < parts.Length; p += 3)
            {
                if (!int.TryParse(parts[p], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                {
                    throw Fault(line, $"a joystick push lasts a number of frames of 1 or more, found '{parts[p]}'");
                }
                Vector2 push = Point(parts, p + 1, line, exact: false);
                if (MathF.Abs(push.X) > 1f || MathF.Abs(push.Y) > 1f)
                {
                    throw Fault(line, $"a joystick push goes from -1 to 1 each way, found ({push.X}, {push.Y})");
                }
                Add(frame + 1, SolutionEventKind.STICK_MOVE, push, line);
                frame += frames;
            }
            Release(frame + 1, line);
        }

        private KeyCode Key(string name, int line)
        {
            if (!Enum.TryParse(name, ignoreCase: false, out KeyCode key) || key == KeyCode.None)
            {
                throw Fault(line, $"unknown key '{name}'");
            }
            return key;
        }

        // A key pressed while the pointer is held belongs to that stroke; otherwise it is an action of its own.
        private int KeyAction()
        {
            if (!m_held)
            {
                m_action++;
            }
            return m_action;
        }

        private void KeyDown(int frame, KeyCode key, int line)
        {
            if (m_keysHeld.TryGetValue(key, out (int Action, int Line) held))
            {
                throw Fault(line, $"{key} is still held from line {held.Line}");
            }
            int action = KeyAction();
            m_keysHeld[key] = (action, line);
            m_events.Add(new SolutionEvent(frame, SolutionEventKind.KEY_DOWN, Vector2.Zero, key, action, line));
        }

        private void KeyUp(int frame, KeyCode key, int line)
        {
            if (!m_keysHeld.Remove(key, out (int Action, int Line) held))
            {
                throw Fault(line, $"'keyup' of {key}, which is not held down");
            }
            m_events.Add(new SolutionEvent(frame, SolutionEventKind.KEY_UP, Vector2.Zero, key, held.Action, line));
        }

        private void Press(int frame, Vector2 at, int line, SolutionEventKind kind = SolutionEventKind.DOWN)
        {
            if (m_held)
            {
                throw Fault(line, $"the pointer is still held from line {m_downLine}");
            }
            m_held = true;
            m_downLine = line;
            m_action++;
            Add(frame, kind, at, line);
        }

        private void Release(int frame, int line)
        {
            if (!m_held)
            {
                throw Fault(line, "'up' without a pointer held down");
            }
            m_held = false;
            Add(frame, SolutionEventKind.UP, Vector2.Zero, line);
        }

        private void Add(int frame, SolutionEventKind kind, Vector2 at, int line)
            => m_events.Add(new SolutionEvent(frame, kind, at, KeyCode.None, Math.Max(m_action, 0), line));

        private Vector2 Point(string[] parts, int index, int line, bool exact)
        {
            if (exact)
            {
                Expect(parts, index + 2, line, $"'{parts[1]}' takes one point, an x and a y");
            }
            if (index + 1 >= parts.Length
                || !float.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                || !float.TryParse(parts[index + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                || !float.IsFinite(x) || !float.IsFinite(y))
            {
                throw Fault(line, $"'{parts[1]}' takes points as pairs of numbers (world units)");
            }
            return new Vector2(x, y);
        }

        private void Expect(string[] parts, int count, int line, string message)
        {
            if (parts.Length != count)
            {
                throw Fault(line, message);
            }
        }

        private SolutionException Fault(int line, string message) => new(m_file, line, message);
    }
}
