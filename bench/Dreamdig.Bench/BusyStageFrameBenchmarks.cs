using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game;
using Dreamdig.Game.Characters;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Bench;

/// <summary>
/// One whole frame of the shipped game on the headless host, in play on a stage with water and bubbles, with
/// three characters standing on the sand: idle, or with the pointer held and dragged along tunnels under them so
/// that every frame digs. Each iteration starts from a freshly loaded stage, so every dig bites into sand.
/// Reports time and bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 12, invocationCount: FRAMES)]
public class BusyStageFrameBenchmarks
{
    /// <summary>A stage with a pool of water and a bubble emitter in it.</summary>
    private const string STAGE = "L02-S2";
    private const int FRAMES = 240;
    private const int SETTLE_FRAMES = 600;
    /// <summary>The tunnels dug: rows across the slab between the rock and the flooded bed cave, joined at their ends.</summary>
    private static readonly Vector2[] DIG_PATH = { new(0.8f, 6f), new(9.2f, 6f), new(9.2f, 5.25f), new(0.8f, 5.25f), new(0.8f, 4.5f), new(9.2f, 4.5f) };

    private readonly PointerInput m_input = new();
    private HeadlessHost? m_host;
    private int m_frame;

    [Params(false, true)]
    public bool Digging;

    [IterationSetup]
    public void PlayWaterStage()
    {
        m_host?.Dispose();
        DebugLog.EchoToStandardError = false;
        string dataDir = Path.Combine(Path.GetTempPath(), "dreamdig-bench-busy");
        Directory.CreateDirectory(dataDir);
        ContentPaths.Root = Path.Combine(AppContext.BaseDirectory, "content");
        m_input.Held = false;
        m_host = GameLauncher.CreateHeadless(dataDir, m_input);
        RunUntil(() => GameManager.Exist && GameManager.Instance.CurrentWorld != null, "the first stage did not load");
        World first = GameManager.Instance.CurrentWorld!;
        m_host.RunFrame();
        // Found by name: the level list's order changes as stages are added.
        (int level, int stage, _) = StageList.Load().Stages().Single(s => s.Scene == STAGE);
        Umbrella.GameCore.ProgressManager.OverrideLevel(level);
        Umbrella.GameCore.ProgressManager.OverrideStage(stage);
        GameplayEvents.SendResetLevelEvent();
        RunUntil(() => GameManager.Instance.CurrentWorld != null && GameManager.Instance.CurrentWorld != first, "the water stage did not load");
        if (GameManager.Instance.CurrentWorld!.GameObject.Scene?.Name != STAGE)
        {
            throw new InvalidOperationException($"{STAGE} was asked for, {GameManager.Instance.CurrentWorld.GameObject.Scene?.Name} loaded");
        }
        RunUntil(() => ScreenManager.Instance.GetCurrentScreen() is StartScreen, "no start screen");
        m_input.TapKey(KeyCode.Space);
        RunUntil(() => ScreenManager.Instance.GetCurrentScreen() is GameScreen, "no game screen");
        for (int i = 0; i < 3; i++)
        {
            GameController.Instance.SpawnCharacter(new Vector3(2f + 3f * i, 14.5f, 0f), false, Item.ItemID.CHARACTER_0, KeyCode.None);
        }
        // Long enough for the characters to land, stand up and settle: what follows is steady play.
        m_host.RunFrames(SETTLE_FRAMES);
        m_frame = 0;
        if (Digging)
        {
            PointAt(DIG_PATH[0]);
            m_input.Held = true;
            m_host.RunFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(Description = "frame: water stage, 3 characters")]
    public void Frame()
    {
        if (Digging)
        {
            PointAt(AlongPath(++m_frame / (float)FRAMES));
        }
        m_host!.RunFrame();
    }

    private void RunUntil(Func<bool> condition, string failure)
    {
        if (!m_host!.RunUntil(condition, 60))
        {
            throw new InvalidOperationException(failure);
        }
    }

    private static Vector2 AlongPath(float t)
    {
        float total = 0f;
        for (int i = 1; i < DIG_PATH.Length; i++)
        {
            total += Vector2.Distance(DIG_PATH[i - 1], DIG_PATH[i]);
        }
        float wanted = Math.Clamp(t, 0f, 1f) * total;
        for (int i = 1; i < DIG_PATH.Length; i++)
        {
            float length = Vector2.Distance(DIG_PATH[i - 1], DIG_PATH[i]);
            if (wanted <= length)
            {
                return Vector2.Lerp(DIG_PATH[i - 1], DIG_PATH[i], wanted / length);
            }
            wanted -= length;
        }
        return DIG_PATH[^1];
    }

    private void PointAt(Vector2 face)
    {
        Camera camera = Camera.Main!;
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(face, 0f));
        m_input.Fraction = new Vector2(screen.X / camera.PixelWidth, 1f - screen.Y / camera.PixelHeight);
    }

    /// <summary>The pointer as the benchmark moves it: held or not, at a fraction of the screen.</summary>
    private sealed class PointerInput : IInputSource
    {
        private readonly List<KeyCode> m_taps = new();

        public bool Held { get; set; }

        public Vector2 Fraction { get; set; } = new(0.5f, 0.5f);

        public void TapKey(KeyCode key) => m_taps.Add(key);

        public void Poll(int frameNumber, int screenWidth, int screenHeight, InputFrame frame)
        {
            frame.KeysHeld.Clear();
            if (m_taps.Count > 0)
            {
                frame.KeysTapped.UnionWith(m_taps);
                m_taps.Clear();
            }
            frame.PointerHeld = Held;
            frame.PointerPosition = Fraction * new Vector2(screenWidth, screenHeight);
        }
    }
}
