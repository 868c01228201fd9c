/*
 * Plays a shipped stage from its start to the character's death in the spike pit, with real
 * digging input and physics. The character, the pit and the goal are fetched from the running
 * game's services and scene once the stage has had a second to settle.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Devices;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using HXUserInterface;

using Dreamdig.Game.Tests.Stages;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>The shipped stage with a spike pit under its character, dug the wrong way.</summary>
public sealed class SpikeStageTests : GameFlowTestBase
{
    [Fact]
    public void Digging_straight_down_drops_the_character_into_the_spike_pit_where_it_dies_and_stays()
    {
        PlayShippedStage("L01-S2");
        Host.RunFrames(60);
        Pawn pawn = Assert.Single(EngineRuntime.Current.Services.Get<CharacterManager>().Characters);
        SpikeBox pit = Assert.Single(EngineRuntime.Current.Services.Get<SpikeBoxManager>().SpikeBoxes);
        Assert.True(pit.Triggered, "the pit's spikes are up from the start");
        Assert.True(pawn.IsStanding);

        // The points are X and Y pairs: one vertical stroke at X 7, from 13.8 down to 3.6.
        PointerStrokes.Stroke(Host, Input, new[] { 7f, 13.8f, 7f, 3.6f });
        Assert.True(Host.RunUntil(() => pawn.CurrentState == Pawn.State.DEAD, 8 * 60),
            $"the character never died; hips at {pawn.HipsPosition()}, state {pawn.CurrentState}");

        Host.RunFrames(2 * 60);
        Assert.Equal(Pawn.State.DEAD, pawn.CurrentState);
        Assert.True(EngineRuntime.Current.Services.Get<SpikeBoxManager>().IsInSpikeBox(pawn.HipsPosition()) > 0f, "it lies in the pit");
        Rigidbody[] bodies = pawn.Puppet!.GetComponentsInChildren<Rigidbody>(true).ToArray();
        // Having a limb at the spikes' maximum drag shows that the pit slows the body as well as
        // killing it.
        Assert.Contains(bodies, b => b.Drag == EngineRuntime.Current.Services.Get<SpikeBoxManager>().SpikesMaxDrag);
        Assert.False(Assert.Single(GameObject.FindObjectsOfType<Goal>()).HasBeenTriggered());
    }
}
