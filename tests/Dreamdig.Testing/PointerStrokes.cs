using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Testing;

/// <summary>Digging as a player does: the pointer held down and dragged across the slab's face.</summary>
public static class PointerStrokes
{
    /// <summary>Holds the pointer down through <paramref name="points"/> (x, y pairs on the slab's face), 0.3 units a frame, then lets go.</summary>
    public static void Stroke(HeadlessHost host, ManualInput input, float[] points)
    {
        var from = new Vector2(points[0], points[1]);
        PointAt(input, from);
        input.Press();
        host.RunFrame();
        for (int p = 2; p < points.Length; p += 2)
        {
            var to = new Vector2(points[p], points[p + 1]);
            int steps = (int)MathF.Ceiling(Vector2.Distance(from, to) / 0.3f);
            for (int i = 1; i <= steps; i++)
            {
                PointAt(input, Vector2.Lerp(from, to, i / (float)steps));
                host.RunFrame();
            }
            from = to;
        }
        input.Release();
        host.RunFrame();
    }

    private static void PointAt(ManualInput input, Vector2 face)
    {
        Camera camera = Camera.Main!;
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(face, 0f));
        input.Fraction = new Vector2(screen.X / camera.PixelWidth, 1f - screen.Y / camera.PixelHeight);
    }
}
