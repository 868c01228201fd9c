using Dreamdig.Engine;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Reliability;

/// <summary>
/// Steady play makes no garbage: a shipped stage left alone once its bodies have settled allocates nothing frame
/// after frame (the clock ticking over, balls resting on sand, water and devices running), so the collector never
/// has to interrupt play. Four seconds are measured, so a clock that made a string a second would show four times.
/// </summary>
public sealed class SteadyPlayAllocationTests : HostedTest
{
    private const int SETTLE_FRAMES = 600;
    private const int MEASURED_FRAMES = 240;

    public SteadyPlayAllocationTests() : base("steady-play-allocation")
    {
    }

    [Theory]
    [InlineData("L01-S1")] // a character on plain sand
    [InlineData("Crate-1")] // a ball and a crate resting on the sand
    [InlineData("Fan-1")]
    [InlineData("Flood-1")] // water
    [InlineData("Spikes-1")]
    [InlineData("L02-S2")] // water, the ball, the valve and a vent letting out bubbles
    public void A_settled_stage_left_alone_allocates_nothing_frame_after_frame(string scene)
    {
        Host = GameLauncher.CreateHeadless(DataDir, null, ShippedStages.PositionOf(scene));
        Assert.True(Host.RunUntil(() => GameManager.Exist && GameManager.Instance.IsPlaying, 600), $"{scene}: play did not start");
        AssertSteady(scene);
        Assert.True(GameManager.Instance.IsPlaying, $"{scene}: the stage ended while it was left alone");
    }

    [Theory]
    [InlineData(KeyCode.None)] // the start screen itself, its texts animated
    [InlineData(KeyCode.L)] // level select
    [InlineData(KeyCode.U)] // upgrades, their buttons shaking in waves
    [InlineData(KeyCode.W)] // wardrobe
    [InlineData(KeyCode.T)] // the tournament's results area, laid out in a column
    public void A_menu_left_open_allocates_nothing_frame_after_frame(KeyCode opens)
    {
        var input = new ManualInput();
        Host = GameLauncher.CreateHeadless(DataDir, input);
        Assert.True(Host.RunUntil(() => GameManager.Exist && ScreenManager.Instance.GetCurrentScreen() is StartScreen, 600), "no start screen");
        if (opens != KeyCode.None)
        {
            // Once the first stage stands behind the start screen, as a player would see it before pressing a key.
            Host.RunFrames(120);
            input.Tap(opens);
        }
        AssertSteady($"start screen, {opens}");
        bool opened = ScreenManager.Instance.GetCurrentScreen() is not StartScreen || PopUpBase.OpenPopUpCount > 0
            || EngineObject.FindObjectOfType<LevelSelectScreen>() != null
            || EngineObject.FindObjectOfType<TournamentResultsArea>() != null;
        Assert.Equal(opens != KeyCode.None, opened);
    }

    private void AssertSteady(string what)
    {
        Host.RunFrames(SETTLE_FRAMES);

        var allocating = new List<(int Frame, long Bytes)>(MEASURED_FRAMES);
        for (int i = 0; i < MEASURED_FRAMES; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0)
            {
                allocating.Add((Host.FrameCount, bytes));
            }
        }

        // One frame may allocate once (seen once in a full parallel run: a single frame of 4.3 KB, not reproduced alone);
        // what this guards against is garbage that comes back: every frame, every step or every second.
        Assert.True(allocating.Count <= 1, $"{what}: frames that allocated: {string.Join(", ", allocating.Select(a => $"{a.Frame} ({a.Bytes} B)"))}");
    }
}
