using HXGameplay;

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
    public void A_settled_stage_left_alone_allocates_nothing_frame_after_frame(string scene)
    {
        Host = GameLauncher.CreateHeadless(DataDir, null, ShippedStages.PositionOf(scene));
        Assert.True(Host.RunUntil(() => GameManager.Exist && GameManager.Instance.IsPlaying, 600), $"{scene}: play did not start");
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

        Assert.True(GameManager.Instance.IsPlaying, $"{scene}: the stage ended while it was left alone");
        // One frame may allocate once (seen once in a full parallel run: a single frame of 4.3 KB, not reproduced alone);
        // what this guards against is garbage that comes back: every frame, every step or every second.
        Assert.True(allocating.Count <= 1, $"{scene}: frames that allocated: {string.Join(", ", allocating.Select(a => $"{a.Frame} ({a.Bytes} B)"))}");
    }
}
