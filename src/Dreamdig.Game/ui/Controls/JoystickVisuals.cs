/*
 * Activates an image and moves it to a screen point, going through the canvas when there is one.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXUserInterface;

/// <summary>Puts a joystick's base or knob image over a screen point.</summary>
internal static class JoystickVisuals
{
    public static void Place(Graphic visual, Canvas? canvas, Vector3 screen)
    {
        visual.GameObject.SetActive(true);
        var point = new Vector2(screen.X, screen.Y);
        if (canvas == null)
        {
            visual.Transform.Position = new Vector3(point, 0f);
            return;
        }
        // The point goes into canvas space and back out to a world position, so the image's own
        // parent does not affect where it lands.
        Vector2 local = canvas.ScreenToCanvasPoint(point);
        visual.Transform.Position = canvas.Transform.TransformPoint(new Vector3(local, 0f));
    }
}
