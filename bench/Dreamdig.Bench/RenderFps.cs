using System.Diagnostics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Raylib;
using Dreamdig.Game;
using HXGameplay;

namespace Dreamdig.Bench;

/// <summary>
/// Frames per second of the shipped game in a real window (vsync off), playing the busy stage: water with bubbles,
/// the stage's ball, three characters, the game screen with its clock, and a finger dragged along tunnels so that
/// every measured frame digs (with --idle the finger stays up). Frames are a fixed 1/60 s of game time, so every run
/// plays the same scene frame for frame whatever the frame rate; each run prints the end state's fingerprint to show it.
/// Run under xvfb-run for Mesa's software renderer:
/// dotnet run -c Release --project bench/Dreamdig.Bench -- render-fps [--width W --height H] [--msaa on|off] [--runs N] [--frames N] [--idle] [--screenshot FILE]
/// With several runs it reports the slowest.
/// </summary>
public static class RenderFps
{
    /// <summary>Frames after play starts for the characters to land and the code to warm up, before measuring.</summary>
    private const int SETTLE_FRAMES = 120;

    /// <summary>
    /// Steady idle play starts once the three characters have landed and come to rest: their landing makes contact
    /// records for a few hundred frames, which is play settling, not steady play.
    /// </summary>
    private const int IDLE_SETTLE_FRAMES = 720;
    private const int START_FRAMES = 600;

    public static void Run(string[] args)
    {
        int frames = 600, width = WindowOptions.DEFAULT_WIDTH, height = WindowOptions.DEFAULT_HEIGHT, runs = 1;
        bool multisample = new WindowOptions().Multisample, dig = true;
        string? screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = Number(args[++i]); break;
                case "--width": width = Number(args[++i]); break;
                case "--height": height = Number(args[++i]); break;
                case "--runs": runs = Number(args[++i]); break;
                case "--msaa": multisample = args[++i] != "off"; break;
                case "--screenshot": screenshot = args[++i]; break;
                case "--idle": dig = false; break;
                default: throw new ArgumentException($"render-fps: unknown argument '{args[i]}'");
            }
        }
        ContentPaths.Root = Path.Combine(RepositoryRoot(), "src", "Dreamdig", "content");
        DebugLog.EchoToStandardError = false;
        double worst = double.MaxValue;
        var ends = new HashSet<string>();
        for (int run = 1; run <= runs; run++)
        {
            (double fps, string end) = RunOnce(frames, width, height, multisample, dig, screenshot);
            worst = Math.Min(worst, fps);
            ends.Add(end);
        }
        Console.WriteLine($"{width} x {height}, multisampling {(multisample ? "on" : "off")}, {(dig ? "digging" : "idle")}: min of {runs} run(s) {worst:F1} fps"
            + (ends.Count == 1 ? "" : $"; the runs ended in {ends.Count} different states"));
    }

    private static int Number(string text) => int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    private static (double Fps, string End) RunOnce(int frames, int width, int height, bool multisample, bool dig, string? screenshot)
    {
        // A fresh data directory each run: nothing one run saves (progress, settings) changes the next.
        string dataDir = Path.Combine(Path.GetTempPath(), "dreamdig-render-fps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            var input = new BusyStage.PointerInput();
            using HeadlessHost host = GameLauncher.CreateHost(dataDir, input);
            using var window = new RaylibWindowHost(host.Runtime, new WindowOptions
            {
                Width = width,
                Height = height,
                Multisample = multisample,
                VSync = false,
                FontPath = Path.Combine(ContentPaths.Root, "Fonts", "DejaVuSans.ttf"),
                ScreenshotPath = screenshot,
                FixedFrameTime = HeadlessHost.DEFAULT_FRAME_TIME,
            });
            UiPainter.Attach(window, host.Runtime);
            window.Open();
            var drawing = new AllocationCountingRenderer(host.Runtime.Renderer);
            host.Runtime.Renderer = drawing;
            GameLauncher.OpenStartUpScene(host, BusyStage.Position());
            Step(window, () => GameManager.Exist && GameManager.Instance.IsPlaying, START_FRAMES, "play did not start");
            BusyStage.CheckLoaded();
            BusyStage.SpawnCharacters();
            // The drag starts with the settling frames, so the dig's code is warm when the measured frames begin.
            int settleFrames = dig ? SETTLE_FRAMES : IDLE_SETTLE_FRAMES;
            int dragFrames = settleFrames + frames;
            input.PointAt(BusyStage.AlongPath(0f));
            input.Held = dig;
            for (int f = 1; f <= settleFrames; f++)
            {
                input.PointAt(BusyStage.AlongPath(f / (float)dragFrames));
                Step(window);
            }

            (long uploadsBefore, long updatesBefore) = (window.Counters.MeshUploads, window.Counters.BufferUpdates);
            long drawnBefore = drawing.Bytes;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (int f = settleFrames + 1; f <= dragFrames; f++)
            {
                input.PointAt(BusyStage.AlongPath(f / (float)dragFrames));
                Step(window);
            }
            clock.Stop();
            long bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / frames;
            long drawnPerFrame = (drawing.Bytes - drawnBefore) / frames;
            DrawCounters drawn = window.Counters;
            string end = StateHash.Format(StateHash.Compute(host.Runtime));
            window.Close();
            double fps = frames / clock.Elapsed.TotalSeconds;
            Console.WriteLine($"{frames} frames in {clock.Elapsed.TotalSeconds:F2} s: {fps:F1} fps, {clock.Elapsed.TotalMilliseconds / frames:F2} ms a frame; "
                + $"{drawn.DrawCalls} draw calls a frame, {drawn.MeshUploads - uploadsBefore} whole mesh uploads and {drawn.BufferUpdates - updatesBefore} in-place rewrites in all, "
                + $"{bytesPerFrame} B allocated a frame ({drawnPerFrame} B of it drawing); end state {end}");
            return (fps, end);
        }
        finally
        {
            DebugLog.CloseFile();
            Directory.Delete(dataDir, true);
        }
    }

    private static void Step(RaylibWindowHost window)
    {
        if (!window.Step())
        {
            throw new InvalidOperationException("the window closed before the run ended");
        }
    }

    private static void Step(RaylibWindowHost window, Func<bool> until, int maxFrames, string failure)
    {
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            Step(window);
        }
        if (!until())
        {
            throw new InvalidOperationException(failure);
        }
    }

    private static string RepositoryRoot()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Dreamdig.slnx")))
            {
                return dir;
            }
        }
        throw new InvalidOperationException("run the tool from inside the repository");
    }

    /// <summary>The window's renderer, with the bytes its drawing allocates counted apart from the rest of the frame.</summary>
    private sealed class AllocationCountingRenderer(IRenderBackend inner) : IRenderBackend
    {
        public long Bytes { get; private set; }

        public void Render(EngineRuntime runtime)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Render(runtime);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
