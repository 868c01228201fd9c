/*
 * Carries out one run of the program from parsed options and turns its outcome into an exit code.
 * Run does the path checks first, then takes the data directory lock, builds the plan and hands
 * over to RunHeadless or RunWindow. Each of those builds a host, steps frames until the run ends
 * and saves through host.Quit. The lock and the signal listener are held until Run returns, so
 * playing and saving both happen under them. In general 2 means the request could not be carried
 * out as given, and 1 means the run itself failed.
 */
using HXGameplay;
using HXUserInterface;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Raylib;
using Dreamdig.Engine.Storage;
using Dreamdig.Game;
using Dreamdig.Game.DevTools;

namespace Dreamdig;

/// <summary>Runs the game as its command line asks: checks the paths, holds the data directory, then plays headless or in a window.</summary>
public static class CommandLineRun
{
    public static int Run(GameOptions options, IInputSource? input)
    {
        if (options.ContentDirectory != null)
        {
            if (!Directory.Exists(options.ContentDirectory))
            {
                Console.Error.WriteLine($"--content {options.ContentDirectory}: no such folder");
                return 2;
            }
            // Made absolute so a later change of working directory cannot move it, and set before
            // GameSetup.Apply and the window's font path, which is built from this root.
            ContentPaths.Root = Path.GetFullPath(options.ContentDirectory);
        }
        // Listing returns before a data directory is chosen or locked, so it works while a game is
        // running. Apply comes first because it registers the game assembly's types.
        if (options.ListComponents)
        {
            GameSetup.Apply();
            Console.Out.Write(ComponentCatalog.Describe());
            return 0;
        }
        string dataDir = options.DataDirectory ?? Application.DefaultDataDirectory();
        // Null means usable. The ?? stops at the first complaint, so the screenshot path is looked
        // at only when the data directory passed.
        string? badPath = StartupPathCheck.DataDirectory(dataDir)
            ?? (options.ScreenshotFile != null ? StartupPathCheck.ScreenshotFile(options.ScreenshotFile) : null);
        if (badPath != null)
        {
            Console.Error.WriteLine(badPath);
            return 2;
        }
        // TryAcquire has three outcomes: a lock, null when another run holds the directory, or an
        // exception when the directory cannot be locked. The last two get different messages but
        // both exit with 2.
        DataDirectoryLock? dataLock;
        try
        {
            dataLock = DataDirectoryLock.TryAcquire(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the data directory {dataDir} cannot be locked: {e.Message}");
            return 2;
        }
        if (dataLock == null)
        {
            Console.Error.WriteLine($"Dreamdig is already running with the data directory {dataDir}; close it first, or pass another --data-dir");
            return 2;
        }
        using DataDirectoryLock heldLock = dataLock;
        using QuitSignals signals = QuitSignals.Listen();
        // The tests run under the lock, but ahead of the display check and the plan, so they need
        // no screen.
        if (options.UnitTests)
        {
            return InGameTestRun.Run(dataDir);
        }
        if (!options.Headless && !RaylibWindowHost.DisplayAvailable)
        {
            Console.Error.WriteLine("no display to open a window on; run with --headless, or under xvfb-run");
            return 1;
        }
        RunPlan plan;
        // Preparation errors end here, before any host exists. A SolutionException at this point
        // gives 2, whereas the same type thrown during play, below, gives 1; a ContentException
        // gives 1 in both places.
        try
        {
            GameSetup.Apply();
            if (options.CaptureDirectory != null)
            {
                CaptureVideo.Prepare(options.CaptureDirectory);
            }
            plan = RunPlan.Make(options, input);
        }
        catch (Exception e) when (e is ArgumentException or SolutionException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        // The plan outlives the host that reads its input: each run method disposes its host on
        // return, and only then is the plan disposed.
        using (plan)
        {
            try
            {
                return options.Headless ? RunHeadless(options, plan, dataDir, signals) : RunWindow(options, plan, dataDir, signals);
            }
            catch (ContentException e)
            {
                // A broken content file names itself; saved progress is untouched because nothing was saved yet.
                DebugLog.LogError(e.Message);
                return 1;
            }
            catch (SolutionException e)
            {
                DebugLog.LogError(e.Message);
                return 1;
            }
            catch (WindowSizeException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            finally
            {
                // Runs after the catch blocks above, so their error lines still reach the log file
                // before it closes.
                DebugLog.CloseFile();
            }
        }
    }

    /// <summary>A scene that cannot be built stops a headless run before its stage reports loaded, and fails it.</summary>
    private static int RunHeadless(GameOptions options, RunPlan plan, string dataDir, QuitSignals signals)
    {
        // Holds the first scene that failed; ??= ignores later failures. If the start-up scene
        // fails inside CreateHeadless, the loop condition is already false and no frame runs.
        string? broken = null;
        using HeadlessHost host = GameLauncher.CreateHeadless(dataDir, plan.Input, plan.Stage, (scene, _) => broken ??= scene, options.Cpi);
        DebugLog.LogToTerminal($"Dreamdig {Application.Version} headless, data in {dataDir}");
        signals.Attach(host.Runtime);
        // Without --frames the limit is int.MaxValue, so in practice a quit request or a broken
        // scene ends the run.
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && broken == null && !host.Runtime.QuitRequested; i++)
        {
            host.RunFrame();
        }
        // The fingerprint of where the run ended: two runs of one script must print the same one.
        DebugLog.Log($"end state {StateHash.Format(StateHash.Compute(host.Runtime))} at frame {host.FrameCount}");
        // Quit comes after the fingerprint, so nothing it does can change the printed state. It
        // also runs after a broken scene, which then fails the run whatever the save returned.
        bool saved = host.Quit();
        if (broken != null)
        {
            DebugLog.LogError($"stopped: the scene '{broken}' could not be loaded");
            return 1;
        }
        return saved ? 0 : 1;
    }

    /// <summary>The game in a window: opened first so the start-up scene sees the real screen size.</summary>
    private static int RunWindow(GameOptions options, RunPlan plan, string dataDir, QuitSignals signals)
    {
        using HeadlessHost host = GameLauncher.CreateHost(dataDir, plan.Input);
        if (plan.Input == null)
        {
            // A player's session lives in real time; a scripted one keeps the simulated calendar so it repeats.
            host.Runtime.Clock = static () => DateTimeOffset.UtcNow;
        }
        // Declared after the host, so it is disposed before the host whose runtime it uses.
        using var window = new RaylibWindowHost(host.Runtime, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Multisample = options.Multisample,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotFile,
            CaptureDirectory = options.CaptureDirectory,
            FontPath = Path.Combine(ContentPaths.Root, "Fonts", "DejaVuSans.ttf"),
            FixedFrameTime = options.FixedFrames ? HeadlessHost.DEFAULT_FRAME_TIME : null,
        });
        UiPainter.Attach(window, host.Runtime);
        CursorPainter.Attach(window, host.Runtime);
        RaylibAudioOutput.Attach(window, host.Runtime);
        RaylibGamepadVibration.Attach(window, host.Runtime);
        window.Open();
        signals.Attach(host.Runtime);
        DebugLog.LogToTerminal($"Dreamdig {Application.Version} in a {options.Width} x {options.Height} window, data in {dataDir}");
        GameLauncher.OpenStartUpScene(host, plan.Stage, options.Cpi);
        FrameRateReadout.Requested = options.ShowFps;
        if (options.CaptureDirectory != null)
        {
            // The recording shows the game, not the pointer that drives it.
            new GameObject(nameof(HideCursor)).AddComponent<HideCursor>();
        }
        // Step does all the work of a frame and returns false once the window run is over, hence
        // the empty body.
        while (window.Step())
        {
        }
        window.Close();
        bool saved = host.Quit();
        if (options.CaptureDirectory != null)
        {
            // Joined only after the window has closed. The result is not used: without ffmpeg the
            // PNGs remain and the exit code is unaffected, while a failed frame capture does turn
            // it into 1 below.
            CaptureVideo.Encode(options.CaptureDirectory);
        }
        return saved && !window.CaptureFailed ? 0 : 1;
    }
}
