using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Cameras;

/// <summary>Framing a camera on a set of objects or boxes, and telling tall phones from standard ones.</summary>
public static class CameraUtils
{
    /// <summary>Screens taller than this many widths count as large (tall) devices.</summary>
    public const float STANDARD_ASPECT = 1.8f;

    public static bool PlayingOnLargeDevice() => Screen.Height / (float)Math.Max(1, Screen.Width) > STANDARD_ASPECT;

    /// <summary>Backs the camera off along its view until every object's position, and <paramref name="origin"/>, fits with the padding.</summary>
    public static void PositionCamera(Camera camera, IEnumerable<Transform> objects, Vector3 origin, float paddingValue)
    {
        var bounds = new Bounds(origin, Vector3.Zero);
        foreach (Transform t in objects)
        {
            bounds.Encapsulate(t.Position);
        }
        Frame(camera, bounds, paddingValue);
    }

    /// <summary>Backs the camera off along its view until every box, and <paramref name="origin"/>, fits with the padding.</summary>
    public static void PositionCamera(Camera camera, IEnumerable<Bounds> boxes, Vector3 origin, float paddingValue)
    {
        var bounds = new Bounds(origin, Vector3.Zero);
        foreach (Bounds box in boxes)
        {
            bounds.Encapsulate(box);
        }
        Frame(camera, bounds, paddingValue);
    }

    private static void Frame(Camera camera, Bounds bounds, float padding)
    {
        float halfFov = camera.FieldOfView * 0.5f * Mathf.DEG_TO_RAD;
        float vertical = (padding * 2f + bounds.Size.Y) * 0.5f / MathF.Tan(halfFov);
        // The horizontal half angle from the projection itself, so a wide window is framed by what it shows.
        float horizontal = (padding * 2f + bounds.Size.X) * 0.5f / (MathF.Tan(halfFov) * camera.Aspect);
        float distance = MathF.Max(vertical, horizontal);
        camera.Transform.Position = bounds.Center - camera.Transform.Forward * distance;
    }
}
