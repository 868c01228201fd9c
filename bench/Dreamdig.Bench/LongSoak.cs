using System.Globalization;
using System.Text;
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Physics;
using Dreamdig.Game;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Bench;

/// <summary>
/// A seeded long soak, far longer than the suite's: one headless game visits shipped stages in a seeded random
/// order (600 to 3,000 frames each) while a seeded random player drags across the sand and presses R now and then.
/// It prints a line per visit and a line for every step the blow-up guard had to put a body back; the guard's own
/// warnings in the data directory's log.txt name the body, its scene, the frame and what it touched. The run is
/// bit-exact, so the same seed reaches the same body on the same frame: pass --until FRAME to stop there and look.
/// dotnet run -c Release --project bench/Dreamdig.Bench -- long-soak SEED [--minutes M] [--data-dir DIR] [--until FRAME]
/// </summary>
public static class LongSoak
{
    private const int SETTLE_FRAMES = 30;
    /// <summary>Frames on a screen that is neither the start nor the game screen before the stage is reset.</summary>
    private const int OFF_SCREEN_FRAMES = 90;

    public static void Run(string[] args)
    {
        int seed = int.Parse(args[0], CultureInfo.InvariantCulture);
        double minutes = 60;
        string dataDir = Path.Combine(Path.GetTempPath(), $"dreamdig-long-soak-{seed}");
        int until = int.MaxValue;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--minutes": minutes = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--data-dir": dataDir = args[++i]; break;
                case "--until": until = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException("unknown long-soak option " + args[i]);
            }
        }
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
        Directory.CreateDirectory(dataDir);

        List<Visit> visits = PlanVisits(seed, (int)(minutes * 3600));
        string script = Script(seed, visits);
        File.WriteAllText(Path.Combine(dataDir, "script.txt"), script);
        using HeadlessHost host = GameLauncher.CreateHeadless(dataDir, ScriptedInputSource.Parse(script));
        PhysicsScene physics = host.Runtime.GetSystem<PhysicsScene>()!;
        host.RunFrames(SETTLE_FRAMES);
        int resets = 0, offScreen = 0;
        for (int v = 0; v < visits.Count && host.FrameCount < until; v++)
        {
            Visit visit = visits[v];
            host.Runtime.MakeCurrent();
            Umbrella.GameCore.ProgressManager.OverrideLevel(visit.Level);
            Umbrella.GameCore.ProgressManager.OverrideStage(visit.Stage);
            GameplayEvents.SendResetLevelEvent();
            float fastestBefore = physics.FastestBodySpeed;
            for (int f = 0; f < visit.Frames && host.FrameCount < until; f++)
            {
                host.RunFrame();
                host.Runtime.MakeCurrent();
                offScreen = KeepPlaying(offScreen);
                if (physics.BlowUpResets != resets)
                {
                    resets = physics.BlowUpResets;
                    Console.WriteLine($"reset: seed {seed}, visit {v}, {visit.Scene}, frame {host.FrameCount}, {resets} so far");
                }
            }
            string record = physics.FastestBodySpeed > fastestBefore ? $", fastest so far {physics.FastestBodySpeed:F1} m/s" : "";
            Console.WriteLine($"visit {v}: {visit.Scene}, frames {visit.Start} to {visit.Start + visit.Frames}{record}");
            if (host.Runtime.HookErrors.Count > 0)
            {
                Console.WriteLine($"hook errors: {host.Runtime.HookErrors.Count}");
            }
        }
        Console.WriteLine($"seed {seed}: {host.FrameCount} frames ({host.FrameCount / 3600.0:F1} simulated minutes), {physics.BlowUpResets} resets, {physics.FallOuts} bodies taken out after leaving the world; log in {dataDir}");
    }

    /// <summary>Starts a stage from its start screen, as a tap would, and resets one left on another screen (won, lost, a pop-up).</summary>
    private static int KeepPlaying(int offScreen)
    {
        if (!GameManager.Exist || GameManager.Instance.CurrentWorld == null)
        {
            return offScreen;
        }
        switch (ScreenManager.Instance.GetCurrentScreen())
        {
            case StartScreen:
                GameManager.Instance.StartGame();
                return 0;
            case GameScreen:
                return 0;
            default:
                if (++offScreen < OFF_SCREEN_FRAMES)
                {
                    return offScreen;
                }
                GameplayEvents.SendResetLevelEvent();
                return -SETTLE_FRAMES;
        }
    }

    private sealed record Visit(int Level, int Stage, string Scene, int Start, int Frames);

    private static List<Visit> PlanVisits(int seed, int totalFrames)
    {
        GameSetup.Apply();
        (int Level, int Stage, string Scene)[] stages = StageList.Load().Stages().ToArray();
        var random = new Random(seed);
        var visits = new List<Visit>();
        for (int at = SETTLE_FRAMES; at < totalFrames;)
        {
            (int level, int stage, string scene) = stages[random.Next(stages.Length)];
            int frames = random.Next(600, 3000);
            visits.Add(new Visit(level, stage, scene, at, frames));
            at += frames;
        }
        return visits;
    }

    /// <summary>
    /// Drags and the odd R, no bare taps: a tap can land on the pause button and stop time for the rest of a long
    /// visit. Drags stay below the top bar, where the buttons are.
    /// </summary>
    private static string Script(int seed, List<Visit> visits)
    {
        var text = new StringBuilder();
        for (int v = 0; v < visits.Count; v++)
        {
            var random = new Random(seed * 1000 + v);
            int end = visits[v].Start + visits[v].Frames - 60;
            for (int f = visits[v].Start + SETTLE_FRAMES + 80; f < end;)
            {
                if (random.NextDouble() < 0.03)
                {
                    Line(text, f, "key R");
                    f += random.Next(20, 60);
                    continue;
                }
                double x = 0.05 + 0.9 * random.NextDouble(), y = 0.15 + 0.8 * random.NextDouble();
                Line(text, f, $"down {F(x)} {F(y)}");
                int moves = random.Next(5, 60);
                for (int i = 0; i < moves; i++)
                {
                    x = Math.Clamp(x + (random.NextDouble() - 0.5) * 0.08, 0.03, 0.97);
                    y = Math.Clamp(y + (random.NextDouble() - 0.4) * 0.08, 0.15, 0.97);
                    Line(text, ++f, $"move {F(x)} {F(y)}");
                }
                Line(text, ++f, "up");
                f += random.Next(5, 120);
            }
        }
        return text.ToString();
    }

    private static void Line(StringBuilder text, int frame, string what) =>
        text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(what).Append('\n');

    private static string F(double v) => v.ToString("0.0000", CultureInfo.InvariantCulture);
}
