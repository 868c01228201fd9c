using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Raylib;

namespace Dreamdig;

/// <summary>Builds the engine for the game, loads the start-up scene and runs the frame loop.</summary>
public static class GameLauncher
{
    /// <summary>Builds a runtime with the game's content loaded and the start-up scene open. Tests use this too.</summary>
    public static HeadlessHost CreateHeadless(string dataDirectory, IInputSource? input = null)
    {
        GameSetup.Apply();
        var host = new HeadlessHost(dataDirectory, new ContentSceneSource(), input);
        DebugLog.OpenFile(Path.Combine(dataDirectory, "log.txt"));
        host.Runtime.Scenes.LoadSingleNow(host.Runtime.Scenes.BuildList[0]);
        return host;
    }

    public static int Run(GameOptions options, IInputSource? input)
    {
        string dataDir = options.DataDirectory ?? Application.DefaultDataDirectory();
        Directory.CreateDirectory(dataDir);
        if (!options.Headless && !RaylibWindowHost.DisplayAvailable)
        {
            Console.Error.WriteLine("no display to open a window on; run with --headless, or under xvfb-run");
            return 1;
        }
        try
        {
            return options.Headless ? RunHeadless(options, input, dataDir) : RunWindow(options, input, dataDir);
        }
        catch (ContentException e)
        {
            // A broken content file names itself; saved progress is untouched because nothing was saved yet.
            DebugLog.LogError(e.Message);
            return 1;
        }
        finally
        {
            DebugLog.CloseFile();
        }
    }

    private static int RunHeadless(GameOptions options, IInputSource? input, string dataDir)
    {
        using HeadlessHost host = CreateHeadless(dataDir, input);
        DebugLog.LogToTerminal($"Dreamdig {Application.Version} headless, data in {dataDir}");
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && !host.Runtime.QuitRequested; i++)
        {
            host.RunFrame();
        }
        host.Quit();
        return 0;
    }

    /// <summary>The game in a window: opened first so the start-up scene sees the real screen size.</summary>
    private static int RunWindow(GameOptions options, IInputSource? input, string dataDir)
    {
        GameSetup.Apply();
        DebugLog.OpenFile(Path.Combine(dataDir, "log.txt"));
        using var host = new HeadlessHost(dataDir, new ContentSceneSource(), input);
        using var window = new RaylibWindowHost(host.Runtime, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotFile,
            FontPath = Path.Combine(ContentPaths.Root, "Fonts", "DejaVuSans.ttf"),
        });
        UiPainter.Attach(window, host.Runtime);
        RaylibAudioOutput.Attach(window, host.Runtime);
        window.Open();
        DebugLog.LogToTerminal($"Dreamdig {Application.Version} in a {options.Width} x {options.Height} window, data in {dataDir}");
        host.Runtime.Scenes.LoadSingleNow(host.Runtime.Scenes.BuildList[0]);
        while (window.Step())
        {
        }
        window.Close();
        host.Quit();
        return 0;
    }
}
