using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Tests.Util;
using HXUserInterface;

namespace Dreamdig.Game.Tests.UI.Controls;

/// <summary>
/// A 540 × 960 screen with a full-screen touch area on a canvas, pressed by a finger the test moves in
/// pixels from the bottom left.
/// </summary>
public abstract class ControlHostFixture : UtilHostFixture
{
    protected const int WIDTH = 540;
    protected const int HEIGHT = 960;

    protected ControlHostFixture()
    {
        Runtime.Screen.Width = WIDTH;
        Runtime.Screen.Height = HEIGHT;
        Finger = new ManualInput();
        Runtime.InputSource = Finger;
        var canvasObject = new GameObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        var areaObject = new GameObject("TouchArea");
        areaObject.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        RectTransform rect = areaObject.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        areaObject.AddComponent<Image>();
        Area = areaObject.AddComponent<TouchArea>();
    }

    protected ManualInput Finger { get; }

    protected Canvas Canvas { get; }

    protected TouchArea Area { get; }

    /// <summary>Puts the finger at a pixel position (bottom-left origin) for the next frame.</summary>
    protected void MoveTo(Vector2 pixels) => Finger.Fraction = new Vector2(pixels.X / WIDTH, 1f - pixels.Y / HEIGHT);

    protected void Press(Vector2 pixels)
    {
        MoveTo(pixels);
        Finger.Press();
        Host.RunFrame();
    }

    protected void DragTo(Vector2 pixels)
    {
        MoveTo(pixels);
        Host.RunFrame();
    }

    protected void Release()
    {
        Finger.Release();
        Host.RunFrame();
    }
}
