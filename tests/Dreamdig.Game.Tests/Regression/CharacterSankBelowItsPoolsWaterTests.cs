using Dreamdig.Engine;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Devices;
using Dreamdig.Game.DevTools;

namespace Dreamdig.Game.Tests.Regression;

/// <summary>
/// The flooded-pool stages say the character floats until the pool is drained. Their pools were cut a
/// square root of two wider and taller than the water put in them, so a character dropped in went through
/// the water and lay on a dry strip of floor under it, where nothing lifts it. Each stage's shipped solution
/// is played up to its valve tap: every character that went into the water must float back up.
/// </summary>
public sealed class CharacterSankBelowItsPoolsWaterTests
{
    /// <summary>How far above its lowest point a floating character's hips come back up before the valve is tapped.</summary>
    private const float RISE = 1f;

    public static TheoryData<string, int> PoolStagesAndTheirValveTap => new()
    {
        { "Water-1", 400 },
        { "Water-2", 400 },
        { "Flood-1", 400 },
        { "Flood-2", 480 },
        { "Flood-3", 420 },
        { "Final-1", 420 },
        { "Plan-2", 420 },
    };

    [Theory]
    [MemberData(nameof(PoolStagesAndTheirValveTap))]
    public void A_character_dropped_into_the_pool_floats_up_until_the_valve_is_tapped(string scene, int tapFrame)
    {
        StageSolution solution = ShippedStages.Solution(scene);
        var player = new SolutionPlayer(solution);
        using var run = new SolutionRun(scene, player);
        var lowest = new Dictionary<Pawn, float>();
        var rise = new Dictionary<Pawn, float>();

        run.Host.RunUntil(() =>
        {
            WaterBoxManager water = run.Host.Runtime.Services.Get<WaterBoxManager>();
            foreach (Pawn pawn in GameObject.FindObjectsOfType<Pawn>())
            {
                float y = pawn.HipsPosition().Y;
                if (!lowest.TryGetValue(pawn, out float low))
                {
                    if (water.UnderWaterDistance(pawn.HipsPosition(), out _) <= 0f)
                    {
                        continue;
                    }
                    low = y;
                }
                if (y < low)
                {
                    lowest[pawn] = y;
                    rise[pawn] = 0f;
                }
                else
                {
                    lowest[pawn] = low;
                    rise[pawn] = Math.Max(rise.GetValueOrDefault(pawn), y - low);
                }
            }
            return player.FrameOfPlay >= tapFrame - 1;
        }, tapFrame + 120);

        Assert.NotEmpty(lowest);
        foreach ((Pawn pawn, float low) in lowest)
        {
            Assert.True(rise[pawn] >= RISE,
                $"{scene}: {pawn.GameObject.HierarchyPath} went into the water, sank to y {low:F2} and rose only {rise[pawn]:F2} before the valve tap at frame {tapFrame}");
        }
    }
}
