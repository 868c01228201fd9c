using System.Globalization;
using System.Numerics;

namespace Dreamdig.Engine.InputSystem;

/// <summary>
/// Passes another source's input through and writes it down as an input script, one line per change:
/// the pointer going down, moving while held and going up, a key held going down and up, and a key
/// pressed and let go between two frames as a tap. Played back through <see cref="ScriptedInputSource"/>
/// at the same screen size, it gives every frame the same pointer and keys to the bit (fractions are
/// written in full).
/// </summary>
public class RecordingInputSource : IInputSource, IDisposable
{
    private static readonly KeyCode[] s_keys = Enum.GetValues<KeyCode>();
    private readonly IInputSource m_inner;
    private readonly TextWriter m_writer;
    private readonly HashSet<KeyCode> m_heldBefore = new();
    // Keys and the pointer whose going down was written: a press that began before the recording did
    // (before play, for a solution) is not let go in it either, so every release has its press.
    private readonly HashSet<KeyCode> m_downWritten = new();
    private bool m_pointerDownWritten;
    private readonly List<HeldFinger> m_fingersBefore = new();
    private bool m_wasHeld;
    private Vector2 m_lastPosition;

    public RecordingInputSource(IInputSource inner, TextWriter writer)
    {
        m_inner = inner;
        m_writer = writer;
    }

    public void Poll(int frameNumber, int screenWidth, int screenHeight, InputFrame frame)
    {
        m_inner.Poll(frameNumber, screenWidth, screenHeight, frame);
        string? at = FrameLabel(frameNumber);
        if (at != null)
        {
            Write(at, screenWidth, screenHeight, frame);
        }
        m_heldBefore.Clear();
        m_heldBefore.UnionWith(frame.KeysHeld);
        m_wasHeld = frame.PointerHeld;
        m_lastPosition = frame.PointerPosition;
        m_fingersBefore.Clear();
        m_fingersBefore.AddRange(frame.ExtraFingers);
    }

    /// <summary>Writes what is still buffered and closes the file.</summary>
    public void Dispose()
    {
        Finish();
        m_writer.Flush();
        m_writer.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The frame as the script numbers it, or null for a frame that is not recorded.</summary>
    protected virtual string? FrameLabel(int frameNumber) => frameNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>A pointer position as the script writes it: screen fractions from the top left, in full.</summary>
    protected virtual string PointText(Vector2 pixels, int screenWidth, int screenHeight)
        => Fraction(pixels.X, screenWidth) + " " + Fraction(pixels.Y, screenHeight);

    /// <summary>Whether fingers other than the primary pointer are written ("finger n" lines).</summary>
    protected virtual bool RecordsExtraFingers => true;

    protected virtual void WriteLine(string line) => m_writer.WriteLine(line);

    /// <summary>Whether the primary pointer was held in the frame recorded before this one.</summary>
    protected bool PointerWasHeld => m_wasHeld;

    /// <summary>Writes anything held back for the end, before the file is closed.</summary>
    protected virtual void Finish()
    {
    }

    private void Write(string at, int width, int height, InputFrame frame)
    {
        WritePointer(at, width, height, frame);
        if (RecordsExtraFingers)
        {
            WriteExtraFingers(at, width, height, frame);
        }
        WriteKeys(at, frame);
    }

    /// <summary>Writes the primary pointer going down, moving while held, and going up.</summary>
    protected virtual void WritePointer(string at, int width, int height, InputFrame frame)
    {
        if (frame.PointerHeld && !m_wasHeld)
        {
            WriteLine($"{at} down {PointText(frame.PointerPosition, width, height)}");
            m_pointerDownWritten = true;
        }
        else if (m_pointerDownWritten && m_wasHeld && frame.PointerPosition != m_lastPosition)
        {
            WriteLine($"{at} move {PointText(frame.PointerPosition, width, height)}");
        }
        if (!frame.PointerHeld && m_wasHeld && m_pointerDownWritten)
        {
            WriteLine($"{at} up");
            m_pointerDownWritten = false;
        }
    }

    private void WriteKeys(string at, InputFrame frame)
    {
        foreach (KeyCode key in s_keys)
        {
            bool held = frame.KeysHeld.Contains(key);
            bool heldBefore = m_heldBefore.Contains(key);
            if (held && !heldBefore)
            {
                WriteLine($"{at} keydown {key}");
                m_downWritten.Add(key);
            }
            else if (!held && heldBefore && m_downWritten.Remove(key))
            {
                WriteLine($"{at} keyup {key}");
            }
            if (!held && frame.KeysTapped.Contains(key))
            {
                WriteLine($"{at} key {key}");
            }
        }
    }

    private void WriteExtraFingers(string at, int width, int height, InputFrame frame)
    {
        foreach (HeldFinger finger in frame.ExtraFingers)
        {
            int before = m_fingersBefore.FindIndex(f => f.Id == finger.Id);
            if (before < 0)
            {
                WriteLine($"{at} finger {finger.Id} down {PointText(finger.Position, width, height)}");
            }
            else if (m_fingersBefore[before].Position != finger.Position)
            {
                WriteLine($"{at} finger {finger.Id} move {PointText(finger.Position, width, height)}");
            }
        }
        foreach (HeldFinger finger in m_fingersBefore)
        {
            if (!frame.ExtraFingers.Exists(f => f.Id == finger.Id))
            {
                WriteLine($"{at} finger {finger.Id} up");
            }
        }
    }

    private static string Fraction(float pixels, int size)
        => Math.Clamp(pixels / (double)size, 0.0, 1.0).ToString("R", CultureInfo.InvariantCulture);
}
