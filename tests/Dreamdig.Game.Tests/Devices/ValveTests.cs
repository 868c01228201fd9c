/*
 * Taps the shipped valve by calling OnTapped and watches three things: the position index, the
 * animator state and the water box. The index moves at once, the animation starts by the next
 * frame, and the water level changes only after a delay of about a third of a second, so the tests
 * step time in pieces to look on both sides of it. MakeValve joins the valve to a water box and
 * runs one frame before handing them over.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using Dreamdig.Game.Devices;

namespace Dreamdig.Game.Tests.Devices;

/// <summary>The shipped valve template driving a water box.</summary>
public sealed class ValveTests : DevicesTestBase
{
    private (Valve Valve, Animator Animator, WaterBox Water) MakeValve(float[] levels, int[]? states = null)
    {
        WaterBox water = MakeBox(new Vector3(0f, 0f, 0f), 2f, levels[0], levels);
        GameObject go = Place("Prefabs/Devices/Valve", new Vector3(-3f, 1f, 0f));
        Valve valve = go.GetComponent<Valve>()!;
        valve.m_waterBox = water;
        // Without states the template's own list stays in place, which the first test expects to
        // be 0, 1.
        if (states != null)
        {
            valve.m_waterBoxStates = states;
        }
        Host.RunFrame();
        return (valve, go.GetComponent<Animator>()!, water);
    }

    private static string State(Animator animator) => animator.GetCurrentAnimatorStateInfo(0).Name;

    [Fact]
    public void The_shipped_valve_is_tappable_and_rests_closed_until_tapped()
    {
        (Valve valve, Animator animator, WaterBox water) = MakeValve(new[] { 1f, 0.2f });
        Assert.Equal("TouchControls", Layers.LayerToName(valve.GameObject.Layer));
        Assert.NotNull(valve.GameObject.GetComponent<Dreamdig.Engine.Physics.BoxCollider>());
        Assert.Equal(new[] { 0, 1 }, valve.m_waterBoxStates);
        // Longer than the switching delay, so a change begun at start-up would have shown by now.
        RunSeconds(1f);
        Assert.Equal(0, valve.StateIndex);
        Assert.Equal("Closed", State(animator));
        Assert.Equal(WaterBox.State.STATIC, water.CurrentState);
    }

    [Fact]
    public void Taps_alternate_on_and_off_and_the_water_follows_a_third_of_a_second_later()
    {
        (Valve valve, Animator animator, WaterBox water) = MakeValve(new[] { 1f, 0.2f });
        Transform wheel = valve.Transform.Find("Wheel")!;

        valve.OnTapped();
        Host.RunFrame();
        Assert.Equal(1, valve.StateIndex);
        Assert.Equal(Valve.SWITCH_ON_STATE, State(animator));
        RunSeconds(0.25f);
        // About 0.27 seconds after the tap, still short of the delay; the next 0.1 carries it
        // past.
        Assert.Equal(WaterBox.State.STATIC, water.CurrentState);
        RunSeconds(0.1f);
        Assert.Equal(1, water.CurrentLevel());
        Assert.Equal(WaterBox.State.CHANGING_WATER_LEVEL, water.CurrentState);
        Assert.Equal(90f, wheel.LocalEulerAngles.Z, 1);
        // Leaves time for the level to sink the whole way from 1 to 0.2.
        RunSeconds(12f);
        Assert.Equal(0.2f, water.WaterLevel, 3);

        valve.OnTapped();
        Host.RunFrame();
        Assert.Equal(0, valve.StateIndex);
        Assert.Equal(Valve.SWITCH_OFF_STATE, State(animator));
        RunSeconds(0.4f);
        Assert.Equal(0, water.CurrentLevel());
        Assert.Equal(0f, wheel.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void Two_quick_taps_both_apply_the_position_the_second_reached()
    {
        (Valve valve, _, WaterBox water) = MakeValve(new[] { 1f, 0.2f, 0.6f }, new[] { 1, 2, -1 });
        var seen = new List<int>();

        valve.OnTapped();
        RunSeconds(0.1f);
        // Comes before the first tap's change is due, so two changes are pending at once.
        valve.OnTapped();
        Assert.Equal(2, valve.StateIndex);
        // Forty frames, about 0.67 seconds, outlast both pending changes.
        for (int frame = 0; frame < 40; frame++)
        {
            int before = water.CurrentLevel();
            Host.RunFrame();
            // The second condition also records a first change that starts the water moving but
            // keeps the same level index. Had the first change used its own position 1, the list
            // would begin with 2.
            if (water.CurrentLevel() != before || (seen.Count == 0 && water.CurrentState == WaterBox.State.CHANGING_WATER_LEVEL))
            {
                seen.Add(water.CurrentLevel());
            }
        }
        // Both delayed changes read position 2 (-1, the next level): the first goes 0 -> 1, the second 1 -> 2.
        Assert.Equal(new[] { 1, 2 }, seen);
    }

    [Fact]
    public void Positions_past_the_second_play_no_animation()
    {
        (Valve valve, Animator animator, WaterBox water) = MakeValve(new[] { 1f, 0.2f, 0.6f }, new[] { 0, 1, 2 });
        valve.OnTapped();
        RunSeconds(0.5f);
        Assert.Equal(Valve.SWITCH_ON_STATE, State(animator));

        valve.OnTapped();
        RunSeconds(0.5f);
        Assert.Equal(2, valve.StateIndex);
        Assert.Equal(2, water.CurrentLevel());
        // The state is left over from the first tap: the index and water moved on to 2 while the
        // animator stayed where it was.
        Assert.Equal(Valve.SWITCH_ON_STATE, State(animator));
    }
}
