using Dreamdig.Engine;
using Dreamdig.Game.Characters;
using Dreamdig.Game.DevTools;
using Dreamdig.Game.Devices;

namespace Dreamdig.Game.Tests.Stages;

/// <summary>The flock stage: the bed wants the hen and every chick, and the chicks only get there by following her.</summary>
public sealed class FlockStageTests
{
    private const string STAGE = "Flock-1";

    [Fact]
    public void With_the_chicks_not_following_the_shipped_dig_brings_only_the_hen_to_bed()
    {
        StageSolution solution = StageSolution.Load(StageSolution.FileFor(STAGE), ShippedStages.SceneNames);
        var player = new SolutionPlayer(solution);
        using var run = new SolutionRun(STAGE, player);
        run.Host.RunUntil(() => player.FrameOfPlay > 0, 60);
        List<FlockAgent> chicks = EngineObject.FindObjectsOfType<FlockAgent>();
        Assert.Equal(3, chicks.Count);
        foreach (FlockAgent chick in chicks)
        {
            chick.SetCanMove(false);
        }

        bool won = run.PlayThrough(player, solution, out string where);

        Assert.False(won, $"won without the flock ({where})");
        Pawn hen = run.Host.Runtime.Services.Get<CharacterManager>().Characters.Single();
        Assert.Equal(Pawn.State.ASLEEP, hen.CurrentState);
        // The chick nearest the hole may drop in after her; the others stay where they stood.
        Assert.True(chicks.Count(c => c.Transform.Position.Y > 13.5f) >= 2, "the chicks went down without following");
    }
}
