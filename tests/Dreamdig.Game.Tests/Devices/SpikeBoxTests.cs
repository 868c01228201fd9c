using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using Dreamdig.Engine.Content;
using Dreamdig.Game.Devices;
using Dreamdig.Game.Tests.Flow;
using HXGameplay;

namespace Dreamdig.Game.Tests.Devices;

/// <summary>The shipped spike box template placed beside the first stage's slab, with the level controller's manager.</summary>
public sealed class SpikeBoxTests : GameFlowTestBase
{
    private static SpikeBoxManager Spikes => EngineRuntime.Current.Services.Get<SpikeBoxManager>();

    /// <summary>A spike box whose bottom middle is at <paramref name="bottomMiddle"/>, started by one frame.</summary>
    private SpikeBox PlaceBox(Vector3 bottomMiddle, float width, float height, bool autoDeploy = true)
    {
        GameObject template = Resources.Load<GameObject>("Prefabs/Devices/SpikeBox")!;
        GameObject go = EngineObject.Instantiate(template, bottomMiddle, Quaternion.Identity, GameManager.Instance.CurrentWorld!.Transform);
        go.Transform.LocalScale = new Vector3(width, height, 1f);
        SpikeBox box = go.GetComponent<SpikeBox>()!;
        box.m_autoDeploy = autoDeploy;
        Host.RunFrame();
        return box;
    }

    public static TheoryData<float, int[]> Layouts => new()
    {
        // 2 wide over the 1-deep slab: 4 across, highest row 2, so three rows of 4, 3 and 4.
        { 2f, new[] { 4, 3, 4 } },
        { 3.2f, new[] { 6, 5, 6 } },
        // Narrower than a quarter unit still gets a spike in every row; odd rows then hold none.
        { 0.2f, new[] { 1, 0, 1 } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_box_lays_a_staggered_bed_of_spikes_across_its_width_and_back_through_the_slab(float width, int[] perRow)
    {
        Boot();
        Assert.Equal(1f, GameManager.Instance.CurrentWorld!.DestructibleTerrain!.CollidersDepth);
        var origin = new Vector3(30f, 20f, 0f);
        SpikeBox box = PlaceBox(origin, width, 0.5f);

        Assert.Equal(perRow.Sum(), box.GroundSpikes.Count);
        Assert.Equal(new Vector2(perRow[0], perRow.Length - 1), box.m_numSpikes);
        float pitch = width / perRow[0];
        int index = 0;
        for (int row = 0; row < perRow.Length; row++)
        {
            for (int column = 0; column < perRow[row]; column++)
            {
                Transform spike = box.GroundSpikes[index++].Transform;
                float x = origin.X - width / 2f + pitch * (column + 0.5f + 0.5f * (row % 2));
                Assert.Equal(x, spike.Position.X, 4);
                Assert.Equal(origin.Y, spike.Position.Y, 4);
                Assert.Equal(0.25f + 0.5f * row, spike.Position.Z, 4);
                Assert.Same(box.Transform, spike.Parent);
                Vector3 scale = spike.LossyScale;
                Assert.Equal(16f / 3f, scale.X, 4);
                Assert.Equal(5f, scale.Y, 4);
                Assert.Equal(16f / 3f, scale.Z, 4);
            }
        }
        // The rectangle is the box child's: width by height, standing on the origin.
        Assert.Equal(new Vector2(origin.X - width / 2f, origin.Y), box.ExtentMin);
        Assert.Equal(new Vector2(origin.X + width / 2f, origin.Y + 0.5f), box.ExtentMax);
    }

    [Fact]
    public void The_manager_answers_the_depth_below_the_top_of_the_first_box_that_holds_the_point()
    {
        Boot();
        SpikeBox first = PlaceBox(new Vector3(30f, 20f, 0f), 2f, 1f);
        SpikeBox second = PlaceBox(new Vector3(30.5f, 19.5f, 0f), 2f, 2f);
        Assert.Equal(new[] { first, second }, Spikes.SpikeBoxes);

        Assert.Equal(0f, Spikes.IsInSpikeBox(new Vector3(30f, 21f, 5f)));
        Assert.Equal(0.001f, Spikes.IsInSpikeBox(new Vector3(30f, 20.999f, 0f)), 4);
        // Inside both: the first box's top at 21, not the second's at 21.5.
        Assert.Equal(0.7f, Spikes.IsInSpikeBox(new Vector3(30.5f, 20.3f, 0f)), 4);
        Assert.Equal(1.3f, Spikes.IsInSpikeBox(new Vector3(31.3f, 20.2f, 0f)), 4);
        // Bounds count on the sides and bottom; beyond them nothing.
        Assert.Equal(1f, Spikes.IsInSpikeBox(new Vector3(29f, 20f, 0f)), 4);
        Assert.Equal(0f, Spikes.IsInSpikeBox(new Vector3(28.99f, 20.5f, 0f)));
        Assert.Equal(0f, Spikes.IsInSpikeBox(new Vector3(30f, 19.4f, 0f)));

        // The stage's boxes go with it when the reset unloads it, at the end of the frame.
        GameplayEvents.SendResetLevelEvent();
        Host.RunFrame();
        Assert.Empty(Spikes.SpikeBoxes);
        Assert.Equal(0f, Spikes.IsInSpikeBox(new Vector3(30f, 20.5f, 0f)));
    }

    [Fact]
    public void Spikes_rise_once_on_their_own_or_stay_down_for_a_trap_door_yet_the_box_is_a_hazard_throughout()
    {
        Boot();
        SpikeBox waiting = PlaceBox(new Vector3(30f, 20f, 0f), 1f, 0.5f, autoDeploy: false);
        SpikeBox raised = PlaceBox(new Vector3(40f, 20f, 0f), 1f, 0.5f);
        Host.RunFrames(60);

        Assert.False(waiting.Triggered);
        Assert.All(waiting.GroundSpikes, s => Assert.Equal("Down", Animator(s).GetCurrentAnimatorStateInfo(0).Name));
        Assert.All(waiting.GroundSpikes, s => Assert.True(Cone(s).LocalScale.Y < 0.02f, "a waiting spike is a stub"));
        Assert.True(Spikes.IsInSpikeBox(new Vector3(30f, 20.2f, 0f)) > 0f, "lowered spikes still kill");

        Assert.True(raised.Triggered);
        Assert.All(raised.GroundSpikes, s => Assert.Equal(GroundSpike.DEPLOY_STATE, Animator(s).GetCurrentAnimatorStateInfo(0).Name));
        Assert.All(raised.GroundSpikes, s => Assert.Equal(0.1f, Cone(s).LocalScale.Y, 3));

        // A trap door's call after the box raised itself starts nothing over.
        float before = Animator(raised.GroundSpikes[0]).GetCurrentAnimatorStateInfo(0).NormalizedTime;
        raised.DeploySpikes();
        Host.RunFrame();
        Assert.True(Animator(raised.GroundSpikes[0]).GetCurrentAnimatorStateInfo(0).NormalizedTime >= before);
        Assert.Equal(0.1f, Cone(raised.GroundSpikes[0]).LocalScale.Y, 3);

        waiting.DeploySpikes();
        Host.RunFrames(30);
        Assert.True(waiting.Triggered);
        Assert.All(waiting.GroundSpikes, s => Assert.Equal(0.1f, Cone(s).LocalScale.Y, 3));
    }

    private static Animator Animator(GroundSpike spike) => spike.m_animator!;

    private static Transform Cone(GroundSpike spike) => spike.Transform.GetChild(0);
}
