using System.Globalization;
using System.Numerics;
using System.Text;

namespace Dreamdig.Game.DevTools;

/// <summary>
/// A press on a virtual joystick as it is recorded: where the finger went down, then one push a frame (its offset
/// from there in stick radii, y up), written as a solution's `joystick` line with repeated pushes run together.
/// </summary>
internal sealed class StickPress
{
    private readonly string m_frame;
    private readonly Vector2 m_pressed;
    private readonly float m_radius;
    private readonly List<(int Frames, Vector2 Push)> m_pushes = new();

    public StickPress(string frame, Vector2 pressedAt, float radius)
    {
        m_frame = frame;
        m_pressed = pressedAt;
        m_radius = radius;
    }

    /// <summary>The finger at <paramref name="pixels"/> for one more frame.</summary>
    public void Push(Vector2 pixels)
    {
        Vector2 offset = m_radius > 0f ? (pixels - m_pressed) / m_radius : Vector2.Zero;
        var push = new Vector2(offset.X, -offset.Y);
        // Past the rim the stick reads only the direction: a push is kept within -1..1 each way without turning it.
        float largest = MathF.Max(MathF.Abs(push.X), MathF.Abs(push.Y));
        if (largest > 1f)
        {
            push /= largest;
        }
        if (m_pushes.Count > 0 && m_pushes[^1].Push == push)
        {
            m_pushes[^1] = (m_pushes[^1].Frames + 1, push);
        }
        else
        {
            m_pushes.Add((1, push));
        }
    }

    /// <summary>The frame after the last one pushed: where the press ends if the recording stops while it is held.</summary>
    public string NextFrameLabel()
    {
        int frames = 0;
        foreach ((int f, Vector2 _) in m_pushes)
        {
            frames += f;
        }
        return (int.Parse(m_frame, CultureInfo.InvariantCulture) + frames + 1).ToString(CultureInfo.InvariantCulture);
    }

    public string Line()
    {
        var line = new StringBuilder(m_frame).Append(" joystick");
        if (m_pushes.Count == 0)
        {
            // Let go the frame after it went down: one frame at the centre, where the stick gives nothing.
            line.Append(" 1 0 0");
        }
        foreach ((int frames, Vector2 push) in m_pushes)
        {
            line.Append(' ').Append(frames.ToString(CultureInfo.InvariantCulture))
                .Append(' ').Append(push.X.ToString("R", CultureInfo.InvariantCulture))
                .Append(' ').Append(push.Y.ToString("R", CultureInfo.InvariantCulture));
        }
        return line.ToString();
    }
}
