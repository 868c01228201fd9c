using BenchmarkDotNet.Attributes;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Game;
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
    private const int FRAMES = 240;
    private const int SETTLE_FRAMES = 600;

    private readonly BusyStage.PointerInput m_input = new();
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
        (int level, int stage) = BusyStage.Position();
        Umbrella.GameCore.ProgressManager.OverrideLevel(level);
        Umbrella.GameCore.ProgressManager.OverrideStage(stage);
        GameplayEvents.SendResetLevelEvent();
        RunUntil(() => GameManager.Instance.CurrentWorld != null && GameManager.Instance.CurrentWorld != first, "the water stage did not load");
        BusyStage.CheckLoaded();
        RunUntil(() => ScreenManager.Instance.GetCurrentScreen() is StartScreen, "no start screen");
        m_input.TapKey(KeyCode.Space);
        RunUntil(() => ScreenManager.Instance.GetCurrentScreen() is GameScreen, "no game screen");
        BusyStage.SpawnCharacters();
        // Long enough for the characters to land, stand up and settle: what follows is steady play.
        m_host.RunFrames(SETTLE_FRAMES);
        m_frame = 0;
        if (Digging)
        {
            m_input.PointAt(BusyStage.AlongPath(0f));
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
            m_input.PointAt(BusyStage.AlongPath(++m_frame / (float)FRAMES));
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
}
