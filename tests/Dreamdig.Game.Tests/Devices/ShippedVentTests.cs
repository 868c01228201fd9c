/*
 * Runs a shipped stage headless to check the whole life of a vent's bubbles: they rise, vanish
 * near the surface and are carried by reused objects. After a warm-up, the test compares rising
 * bubbles before and after each frame and remembers the last depth of each. A remembered bubble
 * that no longer rises counts as vanished, and the totals are judged against the vent's own
 * emission count.
 */
using Dreamdig.Engine;
using Dreamdig.Game.Devices;
using HXGameplay;

namespace Dreamdig.Game.Tests.Devices;

/// <summary>The vent in L02-S2's pool, left to run on the shipped stage: what a player watching it sees.</summary>
public sealed class ShippedVentTests : HostedTest
{
    public ShippedVentTests() : base("shipped-vent")
    {
    }

    [Fact]
    public void The_pool_vent_keeps_letting_out_bubbles_that_rise_and_vanish_at_the_surface_from_the_same_few_objects()
    {
        Host = GameLauncher.CreateHeadless(DataDir, null, ShippedStages.PositionOf("L02-S2"));
        Assert.True(Host.RunUntil(() => GameManager.Exist && GameManager.Instance.IsPlaying, 600), "play did not start");
        Host.RunFrames(600);
        BubbleEmitter vent = Assert.Single(GameObject.FindObjectsOfType<BubbleEmitter>());
        WaterBoxManager water = Runtime.Services.Get<WaterBoxManager>();
        int emittedBefore = vent.Emitted;
        // Comparing by identity counts distinct objects, so a bubble let out again adds nothing.
        var objects = new HashSet<Bubble>(GameObject.FindObjectsOfType<Bubble>(), ReferenceEqualityComparer.Instance);
        var lastRisingDepth = new Dictionary<Bubble, float>(ReferenceEqualityComparer.Instance);
        var vanishedAt = new List<float>();
        int rose = 0, sank = 0;

        for (int frame = 0; frame < 600; frame++)
        {
            // Heights are read before the frame runs, so a bubble first let out in that frame has
            // no entry and counts as neither up nor down.
            var heights = GameObject.FindObjectsOfType<Bubble>().Where(b => b.IsRising).ToDictionary<Bubble, Bubble, float>(b => b, b => b.Transform.Position.Y, ReferenceEqualityComparer.Instance);
            Host.RunFrame();
            foreach (Bubble bubble in GameObject.FindObjectsOfType<Bubble>())
            {
                objects.Add(bubble);
                if (bubble.IsRising)
                {
                    float depth = water.UnderWaterDistance(bubble.Transform.Position, out _);
                    Assert.True(depth > 0f, $"a rising bubble is under water (depth {depth})");
                    lastRisingDepth[bubble] = depth;
                    if (heights.TryGetValue(bubble, out float before))
                    {
                        if (bubble.Transform.Position.Y > before) rose++; else sank++;
                    }
                }
                else if (lastRisingDepth.Remove(bubble, out float last))
                {
                    // Remove succeeds once per rise, so a bubble lying idle is not counted again
                    // on later frames.
                    vanishedAt.Add(last);
                }
            }
        }

        int emitted = vent.Emitted - emittedBefore;
        Assert.True(emitted >= 10, $"the vent let out {emitted} bubbles in ten seconds");
        // The slack of five allows for bubbles still on their way up at the end: of 20 let out, 15
        // must have vanished.
        Assert.True(vanishedAt.Count >= emitted - 5, $"{vanishedAt.Count} of {emitted} bubbles vanished");
        // Each vanished within a step's rise of the surface offset.
        Assert.All(vanishedAt, depth => Assert.True(depth < water.BubbleSurfaceOffset + 0.3f, $"a bubble vanished {depth} under the surface"));
        // An unchanged height counts as not rising. With 1000 frames up, at most 49 others pass,
        // since 49 * 20 is 980.
        Assert.True(sank * 20 < rose, $"bubbles rise: {rose} frames up, {sank} not");
        Assert.True(objects.Count <= vent.KeptCount + GameObject.FindObjectsOfType<Bubble>().Count(b => b.IsRising) + 1,
            $"{objects.Count} bubble objects in ten seconds");
        Assert.True(objects.Count < emitted, $"{objects.Count} bubble objects carried {emitted} bubbles");
    }
}
