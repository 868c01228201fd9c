using System.Globalization;
using System.Numerics;

namespace Dreamdig.Engine.InputSystem;

/// <summary>
/// Passes another source's input through and writes it down as an input script, one line per change:
/// the pointer going down, moving while held and going up, and each key as it goes down. Played back
/// through <see cref="ScriptedInputSource"/> at the same screen size, it gives every frame the same
/// pointer and key presses to the bit (fractions are written in full). How long a key is held is not
/// kept: a held key replays as a tap on the frame it went down.
/// </summary>
public class RecordingInputSource : IInputSource, IDisposable
{
    private readonly IInputSource m_inner;
    private readonly TextWriter m_writer;
    private readonly HashSet<KeyCode> m_heldBefore = new();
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

    protected void WriteLine(string line) => m_writer.WriteLine(line);

    private void Write(string at, int width, int height, InputFrame frame)
    {
        if (frame.PointerHeld && !m_wasHeld)
        {
            WriteLine($"{at} down {PointText(frame.PointerPosition, width, height)}");
        }
        else if (m_wasHeld && frame.PointerPosition != m_lastPosition)
        {
            WriteLine($"{at} move {PointText(frame.PointerPosition, width, height)}");
        }
        if (!frame.PointerHeld && m_wasHeld)
        {
            WriteLine($"{at} up");
        }
        if (RecordsExtraFingers)
        {
            WriteExtraFingers(at, width, height, frame);
        }
        foreach (KeyCode key in Enum.GetValues<KeyCode>())
        {
            if (frame.KeysTapped.Contains(key) || (frame.KeysHeld.Contains(key) && !m_heldBefore.Contains(key)))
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
