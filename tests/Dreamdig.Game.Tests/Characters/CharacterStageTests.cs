/*
 * Plays the first shipped stage with its real character, once through digging to the bed and once
 * through a pool of water. Input goes through the same taps and pointer strokes a player would
 * make, and the pawn's state, hip height and muscle weight show what happened. The stage owns the
 * character, so a reset must remove both.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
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

        CharacterManager manager = EngineRuntime.Current.Services.Get<CharacterManager>();
        Pawn pawn = Assert.Single(manager.Characters);
        Assert.Equal(Item.ItemID.CHARACTER_0, pawn.ID);
        Assert.True(pawn.IsStanding, "the character stands on the sand until someone digs");
        Assert.InRange(pawn.HipsPosition().Y, 14.4f, 14.9f);
        // Held from before the reset, so the end of the test can ask whether this very object was
        // destroyed.
        GameObject root = pawn.RootNode;

        // The ragdoll state is over by the time the character sleeps, so the wait notes it on
        // every poll instead of checking afterwards.
        bool fellOver = false;
        // The numbers are x, y pairs: the stroke runs from (3, 13.8), just under the character's
        // feet, down to (6, 4.5) near the bed.
        PointerStrokes.Stroke(Host, Input, new[] { 3f, 13.8f, 6f, 4.5f });
        Assert.True(Host.RunUntil(() =>
        {
            fellOver |= pawn.CurrentState == Pawn.State.RAGDOLLED;
            return pawn.CurrentState == Pawn.State.ASLEEP;
        }, 8 * 60), "the character never reached the bed; hips at " + pawn.HipsPosition());

        Assert.True(fellOver, "the character tumbles down the tunnel as a ragdoll");
        Goal bed = Assert.Single(GameObject.FindObjectsOfType<Goal>());
        Assert.True(bed.HasBeenTriggered());
        // Allows two seconds plus five frames of slack for the stage to complete after the
        // character has fallen asleep.
        Assert.True(Host.RunUntil(() => Events.Contains("StageComplete"), 2 * 60 + 5), "the stage was not completed");
        Assert.Equal(Pawn.State.ASLEEP, pawn.CurrentState);
        // The hips started above 14.4, so a height of 2 to 4 confirms that it sleeps at the bottom
        // and not somewhere in the tunnel.
        Assert.InRange(pawn.HipsPosition().Y, 2f, 4f);

        // The level-complete screen's reset takes the character away with the stage.
        GameplayEvents.SendResetLevelEvent();
        Host.RunFrame();
        Assert.True(root == null, "the character goes with the stage it was made for");
        Assert.Empty(manager.Characters);
    }

    [Fact]
    public void A_character_whose_hips_go_under_water_falls_over_and_goes_weak_until_it_is_out()
    {
        Boot();
        Host.RunFrames(30);
        Pawn pawn = Assert.Single(EngineRuntime.Current.Services.Get<CharacterManager>().Characters);
        Assert.True(pawn.IsStanding);
        Assert.Equal(1f, pawn.Puppet!.MuscleWeight);

        // A pool dropped over the character, as deep as its chest, in the stage it stands in.
        GameObject template = Resources.Load<GameObject>("Prefabs/Devices/WaterBox")!;
        var feet = new Vector3(3f, 14f, 0f);
        // Parented to the current world, so the pool belongs to the stage the character is in.
        GameObject pool = EngineObject.Instantiate(template, feet, Quaternion.Identity, GameManager.Instance.CurrentWorld!.Transform);
        pool.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        Host.RunFrames(5);

        Assert.Equal(Pawn.State.RAGDOLLED, pawn.CurrentState);
        // Water cuts the muscle weight from 1 to 0.1, and it must return to 1 within two frames of
        // the pool being destroyed.
        Assert.Equal(0.1f, pawn.Puppet.MuscleWeight);
        // Gives the character time to try to get up, so the check shows that the water keeps it
        // down.
        RunFor(1.5f);
        Assert.False(pawn.IsStanding, "a character cannot stand in water");

        EngineObject.Destroy(pool);
        Host.RunFrames(2);
        Assert.Equal(1f, pawn.Puppet.MuscleWeight);
    }

    /// <summary>
    /// Converts at sixty frames a second, so 1.5 s is 90 frames. Rounding comes before the cast,
    /// which would otherwise drop a frame when the product falls just under a whole number.
    /// </summary>
    private void RunFor(float seconds) => Host.RunFrames((int)MathF.Round(seconds * 60f));
}
