using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Game;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Bench;

/// <summary>
/// Bytes a frame of steady play allocates on shipped stages, headless and untouched: each stage is started past its
/// start screen, left to settle, then measured frame by frame.
/// dotnet run -c Release --project bench/Dreamdig.Bench -- idle-alloc [--settle N] [--frames N] STAGE...
/// STAGE is a scene name of the level list ("L02-S2", "Fan-1"), "start" for the start screen the game boots to, or
/// "start+KEY" for the menu that key opens there ("start+L" the level select).
/// </summary>
public static class IdleAlloc
{
    /// <summary>In place of a stage name: the game as it boots, left on its start screen.</summary>
    private const string START_SCREEN = "start";

    public static void Run(string[] args)
    {
        int settle = 600, frames = 600;
        var stages = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--settle": settle = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                default: stages.Add(args[i]); break;
            }
        }
        DebugLog.EchoToStandardError = false;
        ContentPaths.Root = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (string stage in stages)
        {
            Measure(stage, settle, frames);
        }
    }

    private static void Measure(string scene, int settle, int frames)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "dreamdig-idle-alloc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            GameSetup.Apply();
            bool startScreen = scene == START_SCREEN || scene.StartsWith(START_SCREEN + "+", StringComparison.Ordinal);
            var input = new BusyStage.PointerInput();
            using HeadlessHost host = startScreen
                ? GameLauncher.CreateHeadless(dataDir, input)
                : GameLauncher.CreateHeadless(dataDir, input, Find(scene));
            if (!host.RunUntil(() => GameManager.Exist && (startScreen ? ScreenManager.Instance.GetCurrentScreen() is StartScreen : GameManager.Instance.IsPlaying), 600))
            {
                Console.WriteLine($"{scene}: {(startScreen ? "no start screen" : "play did not start")}");
                return;
            }
            if (startScreen && scene.Length > START_SCREEN.Length)
            {
                // "start+L": the start screen's key for a menu (L levels, U upgrades, W wardrobe, T tournament), pressed
                // once the first stage stands behind the start screen.
                host.RunFrames(120);
                input.TapKey(Enum.Parse<KeyCode>(scene[(START_SCREEN.Length + 1)..]));
            }
            host.RunFrames(settle);
            long total = 0;
            int allocating = 0;
            long worst = 0;
            var first = new List<string>();
            for (int f = 0; f < frames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                total += bytes;
                if (bytes > 0)
                {
                    allocating++;
                    worst = Math.Max(worst, bytes);
                    if (first.Count < 8)
                    {
                        first.Add($"frame {host.FrameCount}: {bytes} B");
                    }
                }
            }
            Console.WriteLine($"{scene}: {total} B in {frames} frames ({(double)total / frames:F1} B a frame), {allocating} frames allocated, largest {worst} B; playing {GameManager.Instance.IsPlaying}");
            foreach (string line in first)
            {
                Console.WriteLine("  " + line);
            }
        }
        finally
        {
            DebugLog.CloseFile();
            Directory.Delete(dataDir, true);
        }
    }

    private static (int Level, int Stage) Find(string scene)
    {
        foreach ((int level, int stage, string name) in StageList.Load().Stages())
        {
            if (name == scene)
            {
                return (level, stage);
            }
        }
        throw new ArgumentException($"idle-alloc: no stage '{scene}' in the level list");
    }
}
