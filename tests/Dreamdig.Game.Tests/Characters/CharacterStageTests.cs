using Dreamdig.Engine;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Flow;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>The first shipped stage with its character: it waits on the sand, is dug down to its bed and falls asleep there.</summary>
public sealed class CharacterStageTests : GameFlowTestBase
{
    [Fact]
    public void Digging_under_the_character_drops_it_through_the_tunnel_into_its_bed_and_completes_the_stage()
    {
        Boot();
        Input.Tap(KeyCode.Space);
        WaitForScreen<GameScreen>();
        Host.RunFrames(60);

        CharacterManager manager = GameController.Instance.CharacterManager!;
        Pawn pawn = Assert.Single(manager.Characters);
        Assert.Equal(Item.ItemID.CHARACTER_0, pawn.ID);
        Assert.True(pawn.IsStanding, "the character stands on the sand until someone digs");
        Assert.InRange(pawn.HipsPosition().Y, 14.4f, 14.9f);
        GameObject root = pawn.RootNode;

        bool fellOver = false;
        PointerStrokes.Stroke(Host, Input, new[] { 3f, 13.8f, 6f, 4.5f });
        Assert.True(Host.RunUntil(() =>
        {
            fellOver |= pawn.CurrentState == Pawn.State.RAGDOLLED;
            return pawn.CurrentState == Pawn.State.ASLEEP;
        }, 8 * 60), "the character never reached the bed; hips at " + pawn.HipsPosition());

        Assert.True(fellOver, "the character tumbles down the tunnel as a ragdoll");
        Goal bed = Assert.Single(GameObject.FindObjectsOfType<Goal>());
        Assert.True(bed.HasBeenTriggered());
        Assert.True(Host.RunUntil(() => Events.Contains("StageComplete"), 2 * 60 + 5), "the stage was not completed");
        Assert.Equal(Pawn.State.ASLEEP, pawn.CurrentState);
        Assert.InRange(pawn.HipsPosition().Y, 2f, 4f);

        // The level-complete screen's reset takes the character away with the stage.
        GameplayEvents.SendResetLevelEvent();
        Host.RunFrame();
        Assert.True(root == null, "the character goes with the stage it was made for");
        Assert.Empty(manager.Characters);
    }
}
