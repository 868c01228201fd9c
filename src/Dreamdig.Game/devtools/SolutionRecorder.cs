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
