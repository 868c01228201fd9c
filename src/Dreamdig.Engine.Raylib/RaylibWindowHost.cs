using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// Runs the engine in a native window: real frame times, window input, the renderer backend. Closing
/// the window runs the app-quit hooks; losing focus or minimising sends app pause, regaining it resume.
/// Other window-side subsystems plug in through the hook lists: overlay painters draw after the 3D scene
/// in list order (the UI), and the window hooks let audio start, update and stop with the window.
/// </summary>
public sealed class RaylibWindowHost : IDisposable
{
    private static bool s_windowOpen;

    private readonly EngineRuntime m_runtime;
    private readonly WindowOptions m_options;
    private RaylibRenderer? m_renderer;
    private int m_frames;
    private bool m_focused = true;
    private bool m_captured;
    private int m_capturedFrames;

    public RaylibWindowHost(EngineRuntime runtime, WindowOptions options)
    {
        m_runtime = runtime;
        m_options = options;
    }

    /// <summary>Drawn after the 3D scene each frame, in order, in screen pixels (0, 0 top left).</summary>
    public List<Action> OverlayPainters { get; } = new();

    /// <summary>Run once the window and its GL context exist (start the audio device here).</summary>
    public List<Action> WindowOpened { get; } = new();

    /// <summary>Run at the start of every frame before the engine's frame (feed audio streams here).</summary>
    public List<Action> FrameStarted { get; } = new();

    /// <summary>Run before the window closes, after the app-quit hooks (stop the audio device here).</summary>
    public List<Action> WindowClosing { get; } = new();

    public bool IsOpen => m_renderer != null;

    /// <summary>Draw calls and uploads, kept across frames while the window is open.</summary>
    public DrawCounters Counters { get; } = new();

    public int FramesRun => m_frames;

    /// <summary>Whether a window can be opened here: on Linux, an X or Wayland display must be named.</summary>
    public static bool DisplayAvailable
    {
        get
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            {
                return true;
            }
            return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        }
    }

    public void Open()
    {
        if (s_windowOpen)
        {
            throw new InvalidOperationException("a window is already open; Raylib drives one window per process");
        }
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (m_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (m_options.Multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(m_options.Width, m_options.Height, m_options.Title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("could not open a window (is a display available?)");
        }
        int monitor = RL.GetCurrentMonitor();
        (int screenWidth, int screenHeight) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (screenWidth > 0 && screenHeight > 0 && (m_options.Width > screenWidth || m_options.Height > screenHeight))
        {
            RL.CloseWindow();
            throw new WindowSizeException($"a {m_options.Width} x {m_options.Height} window does not fit on the {screenWidth} x {screenHeight} screen");
        }
        s_windowOpen = true;
        // Escape belongs to the game (back buttons), not to Raylib's quit shortcut.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(120, 120);
        m_renderer = new RaylibRenderer(this, m_options.FontPath);
        m_runtime.Renderer = m_renderer;
        if (m_runtime.InputSource is InputSystem.NullInputSource)
        {
            m_runtime.InputSource = new RaylibInputSource();
        }
        UpdateScreen();
        foreach (Action hook in WindowOpened)
        {
            hook();
        }
    }

    /// <summary>Runs one frame; false when the window was closed, the game quit or the frame budget is spent.</summary>
    public bool Step()
    {
        if (m_renderer == null || RL.WindowShouldClose() || m_runtime.QuitRequested
            || (m_options.MaxFrames is int max && m_frames >= max))
        {
            return false;
        }
        UpdateScreen();
        UpdateFocus();
        foreach (Action hook in FrameStarted)
        {
            hook();
        }
        bool last = m_options.MaxFrames is int limit && m_frames + 1 >= limit;
        bool screenshot = m_options.ScreenshotPath != null && (last || m_runtime.QuitRequested);
        string? captureFile = m_options.CaptureDirectory != null ? Path.Combine(m_options.CaptureDirectory, CaptureFileName(m_capturedFrames + 1)) : null;
        m_renderer.CapturePath = captureFile ?? (screenshot ? m_options.ScreenshotPath : null);
        // The first frame has no previous one to measure from.
        float dt = m_options.FixedFrameTime ?? (m_frames == 0 ? 1f / 60f : RL.GetFrameTime());
        m_runtime.RunFrame(dt);
        m_frames++;
        if (captureFile != null)
        {
            CaptureHeldFrame(captureFile);
        }
        if (screenshot && captureFile != null && File.Exists(captureFile))
        {
            // Recording every frame: the screenshot is a copy of the last one.
            File.Copy(captureFile, m_options.ScreenshotPath!, overwrite: true);
        }
        return true;
    }

    /// <summary>Opens the window, runs frames until done, then closes it.</summary>
    public void Run()
    {
        Open();
        try
        {
            while (Step())
            {
            }
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Writes the screenshot if the last frame did not, runs the app-quit hooks and closes the window.</summary>
    public void Close()
    {
        if (m_renderer == null)
        {
            return;
        }
        if (m_options.ScreenshotPath != null && !m_captured)
        {
            // The loop ended without a frame marked last (the window was closed): draw the scene as it stands once more.
            m_renderer.CapturePath = m_options.ScreenshotPath;
            m_renderer.Render(m_runtime);
        }
        m_runtime.Quit();
        foreach (Action hook in WindowClosing)
        {
            hook();
        }
        m_runtime.Renderer = new NullRenderBackend();
        if (m_runtime.InputSource is RaylibInputSource)
        {
            m_runtime.InputSource = new InputSystem.NullInputSource();
        }
        m_renderer.Dispose();
        m_renderer = null;
        RL.CloseWindow();
        s_windowOpen = false;
    }

    public void Dispose() => Close();

    /// <summary>The file of frame <paramref name="frameNumber"/> (from 1) in a capture directory.</summary>
    public static string CaptureFileName(int frameNumber) => $"frame_{frameNumber:D5}.png";

    /// <summary>
    /// A frame the game held (nothing new to show between stages) was not drawn, so it wrote no picture. The
    /// recording keeps one picture per frame by repeating the last one; before the first picture there is nothing
    /// to repeat, and those frames are left out rather than recorded as an empty window.
    /// </summary>
    private void CaptureHeldFrame(string captureFile)
    {
        if (m_renderer!.CapturePath == null)
        {
            m_capturedFrames++;
            return;
        }
        m_renderer.CapturePath = null;
        if (m_capturedFrames == 0)
        {
            return;
        }
        File.Copy(Path.Combine(m_options.CaptureDirectory!, CaptureFileName(m_capturedFrames)), captureFile, overwrite: true);
        m_capturedFrames++;
    }

    internal void MarkCaptured() => m_captured = true;

    internal void MarkCaptureFailed() => CaptureFailed = true;

    /// <summary>Whether the asked-for screenshot could not be written (the reason is in the log).</summary>
    public bool CaptureFailed { get; private set; }

    private void UpdateScreen()
    {
        m_runtime.Screen.Width = Math.Max(1, RL.GetScreenWidth());
        m_runtime.Screen.Height = Math.Max(1, RL.GetScreenHeight());
        int monitor = RL.GetCurrentMonitor();
        int physicalMm = RL.GetMonitorPhysicalHeight(monitor);
        int monitorPixels = RL.GetMonitorHeight(monitor);
        m_runtime.Screen.Dpi = physicalMm > 0 && monitorPixels > 0 ? monitorPixels / (physicalMm / 25.4f) : 0f;
    }

    private void UpdateFocus()
    {
        bool focused = RL.IsWindowFocused() && !RL.IsWindowMinimized();
        if (focused != m_focused)
        {
            m_focused = focused;
            m_runtime.SetPaused(!focused);
        }
    }
}
