namespace Dreamdig.Engine.Raylib;

/// <summary>How the game window opens.</summary>
public sealed class WindowOptions
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    public const string TITLE = "Dreamdig";

    /// <summary>Client area in pixels; the default is a phone held upright.</summary>
    public int Width { get; init; } = DEFAULT_WIDTH;

    public int Height { get; init; } = DEFAULT_HEIGHT;

    public string Title { get; init; } = TITLE;

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Where to write a PNG of the last frame, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where to write every frame as frame_00001.png, frame_00002.png, ..., or null.</summary>
    public string? CaptureDirectory { get; init; }

    /// <summary>The TrueType font of the debug overlay; Raylib's small built-in font when null.</summary>
    public string? FontPath { get; init; }

    /// <summary>Wait for the display's refresh between frames; off to measure raw drawing speed.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Seconds of game time every frame advances, whatever the wall clock did; null measures real frame
    /// times. Scripted and recorded runs use a fixed step so they reach the same moment at the same frame
    /// as a headless run.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>
    /// Smooth the edges of the sand with 4x multisampling. Off unless asked for: under Mesa's software renderer it
    /// costs half the frame rate or more (measured with the bench's render-fps mode).
    /// </summary>
    public bool Multisample { get; init; }
}
