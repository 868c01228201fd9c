/*
 * Plays two headless games side by side in one process, then digs and resets in the first and
 * checks that nothing in the second moved. Static accessors such as GameManager.Instance and
 * GameplayEvents answer for whichever runtime is current, so the order of the MakeCurrent calls
 * decides which game a line is talking to. Both games are brought to a running stage first, the
 * second game's state is noted while it is current, and the same values are read again at the end.
 */
using Dreamdig.Engine;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Terrain;
using Dreamdig.Game.Tests.Characters;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>Two games in one process: each runtime has its own stage, physics, singletons, hubs and caches.</summary>
public sealed class TwoRuntimesTests : IDisposable
{
    private readonly TempDirectory m_root = new("two-runtimes");
    private readonly ManualInput m_inputA = new();
    private readonly ManualInput m_inputB = new();
    private readonly HeadlessHost m_a;
    private readonly HeadlessHost m_b;

    public TwoRuntimesTests()
    {
        DebugLog.EchoToStandardError = false;
        m_a = GameLauncher.CreateHeadless(Path.Combine(m_root.Path, "a"), m_inputA);
        m_b = GameLauncher.CreateHeadless(Path.Combine(m_root.Path, "b"), m_inputB);
    }

    public void Dispose()
    {
        foreach (HeadlessHost host in new[] { m_a, m_b })
        {
            // The checks and the disposal run with the host's own runtime current, because the
            // static state they may touch belongs to the current runtime.
            host.Runtime.MakeCurrent();
            Assert.Empty(host.Runtime.HookErrors);
            host.Dispose();
        }
        m_root.Dispose();
    }

    /// <summary>Runs <paramref name="host"/>'s game to its first stage's play screen.</summary>
    private static void Play(HeadlessHost host, ManualInput input)
    {
        Assert.True(host.RunUntil(() => GameManager.Exist && GameManager.Instance.CurrentWorld != null, 10), "the first stage did not load");
        host.RunFrames(2);
        input.Tap(KeyCode.Space);
        Assert.True(host.RunUntil(() => ScreenManager.Instance.GetCurrentScreen() is GameScreen, 30), "the stage did not start");
        host.RunFrames(30);
    }

    private static double SandArea(HeadlessHost host)
    {
        host.Runtime.MakeCurrent();
        TerrainGrid grid = GameManager.Instance.CurrentWorld!.DestructibleTerrain!.Grid;
        // Clipper areas are signed by winding, so holes subtract and the sum is the net sand left.
        return Enumerable.Range(0, grid.BlockCount).Sum(i => Clipper2Lib.Clipper.Area(grid.Block(i).Polygons));
    }

    [Fact]
    public void Digging_in_one_runtime_leaves_the_other_runtimes_stage_character_and_state_untouched()
    {
        Play(m_a, m_inputA);
        Play(m_b, m_inputB);
        // SandArea also leaves the second runtime current, which the manager lookup and the
        // ResetLevel subscription below depend on.
        double sandB = SandArea(m_b);
        Pawn pawnB = Assert.Single(m_b.Runtime.Services.Get<CharacterManager>().Characters);
        float hipsB = pawnB.HipsPosition().Y;
        GameManager managerB = GameManager.Instance;
        int heardByB = 0;
        GameplayEvents.ResetLevel += () => heardByB++;

        m_a.Runtime.MakeCurrent();
        Assert.NotSame(managerB, GameManager.Instance);
        double sandA = SandArea(m_a);
        PointerStrokes.Stroke(m_a, m_inputA, new[] { 3f, 13.8f, 6f, 4.5f });
        Pawn pawnA = Assert.Single(m_a.Runtime.Services.Get<CharacterManager>().Characters);
        Assert.True(m_a.RunUntil(() => pawnA.CurrentState == Pawn.State.ASLEEP, 8 * 60), "the dug-for character never reached its bed");
        Assert.True(SandArea(m_a) < sandA - 1.0, "the stroke dug the first game's sand");
        m_a.Runtime.MakeCurrent();
        // Sent with the first runtime current, so the handler subscribed under the second one must
        // stay at zero calls.
        GameplayEvents.SendResetLevelEvent();
        m_a.RunFrames(3);

        // Exact equality is intended: unchanged polygons summed in the same order give the same
        // double. The call also makes the second runtime current again for the GameManager check
        // below.
        Assert.Equal(sandB, SandArea(m_b));
        Assert.Equal(0, heardByB);
        Assert.Same(pawnB, Assert.Single(m_b.Runtime.Services.Get<CharacterManager>().Characters));
        Assert.True(pawnB.IsStanding, "the other game's character still stands on untouched sand");
        Assert.Equal(hipsB, pawnB.HipsPosition().Y, 3);
        Assert.Same(managerB, GameManager.Instance);
        Assert.NotSame(m_a.Runtime.Physics, m_b.Runtime.Physics);
    }
}
