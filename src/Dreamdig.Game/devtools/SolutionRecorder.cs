using System.Globalization;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Rendering;
using HXUserInterface;

namespace Dreamdig.Game.DevTools;

/// <summary>
/// Records a run as a stage solution: frames counted from the first frame of play and the pointer as
/// the world point on the slab's face (z = 0) under it, seen through the camera of that frame, so the
/// solution still lands on the same sand when the window has another size.
/// </summary>
public sealed class SolutionRecorder : RecordingInputSource
{
    private int m_startFrame = -1;
    private StickPress? m_stick;
    private readonly List<string> m_heldBack = new();

    public SolutionRecorder(IInputSource inner, TextWriter writer, string stageScene)
        : base(inner, writer)
    {
        WriteLine("# Recorded with --record; frames count from the first frame of play, points are world units on the slab's face.");
        WriteLine($"stage {stageScene}");
    }

    // A solution is played with one pointer.
    protected override bool RecordsExtraFingers => false;

    protected override string? FrameLabel(int frameNumber)
    {
        if (m_startFrame < 0)
        {
            if (!ScreenManager.Exist || ScreenManager.Instance.GetCurrentScreen() is not GameScreen)
            {
                return null;
            }
            m_startFrame = frameNumber - 1;
        }
        return (frameNumber - m_startFrame).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// On a stage with a virtual joystick a press steers the stick, wherever it went down: it is written as one
    /// `joystick` line once let go, its pushes the finger's offsets from the press point in stick radii, so it
    /// replays the same at any window size and from the solution's own press point.
    /// </summary>
    protected override void WritePointer(string at, int width, int height, InputFrame frame)
    {
        if (m_stick == null && frame.PointerHeld && !PointerWasHeld
            && EngineObject.FindObjectOfType<HXVirtualJoystick>() is { } joystick)
        {
            m_stick = new StickPress(at, frame.PointerPosition, width * joystick.Settings.joystickSize * 0.5f);
            return;
        }
        if (m_stick == null)
        {
            base.WritePointer(at, width, height, frame);
            return;
        }
        if (frame.PointerHeld)
        {
            m_stick.Push(frame.PointerPosition);
            return;
        }
        EndStickPress(at);
    }

    // Keys pressed while the stick is held cannot sit inside its line: they follow it, at the frame it was let go.
    protected override void WriteLine(string line)
    {
        if (m_stick == null)
        {
            base.WriteLine(line);
            return;
        }
        int space = line.IndexOf(' ');
        m_heldBack.Add(space < 0 ? line : line[(space + 1)..]);
    }

    protected override void Finish()
    {
        if (m_stick != null)
        {
            EndStickPress(m_stick.NextFrameLabel());
        }
    }

    private void EndStickPress(string releasedAt)
    {
        StickPress stick = m_stick!;
        m_stick = null;
        base.WriteLine(stick.Line());
        foreach (string held in m_heldBack)
        {
            base.WriteLine($"{releasedAt} {held}");
        }
        m_heldBack.Clear();
    }

    protected override string PointText(Vector2 pixels, int screenWidth, int screenHeight)
    {
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            return "0 0";
        }
        var viewport = new Vector3(pixels.X / screenWidth, 1f - pixels.Y / screenHeight, 0f);
        Ray ray = camera.ViewportPointToRay(viewport);
        float distance = ray.IntersectPlaneZ(0f) ?? 0f;
        Vector3 point = ray.Origin + ray.Direction * distance;
        return point.X.ToString("0.####", CultureInfo.InvariantCulture) + " " + point.Y.ToString("0.####", CultureInfo.InvariantCulture);
    }
}
