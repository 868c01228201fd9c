/*
 * Exercises a goal's matching rules, its reaction to repeated, late and multi-limb arrivals, and
 * its success sequence. Each test builds a goal and bodies through the base helpers, then
 * teleports a body into the trigger, which also runs the frame that delivers the entry. Results
 * are read from the goal's received flags, the count of goal events, the calls recorded on each
 * item and, where order matters, the debug log. Tests that need the goal to stay open add a
 * required entry that has not arrived yet.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;
using HXGameplay;
using static Dreamdig.Game.Characters.Item.ItemID;

namespace Dreamdig.Game.Tests.Characters;

public sealed class GoalTests : CharacterTestBase
{
    /// <summary>
    /// The 2-unit trigger box around this point spans x -1 to 1 and y 4 to 6, so offsets of half a
    /// unit stay inside.
    /// </summary>
    private static readonly Vector3 GOAL_AT = new(0f, 5f, 0.5f);

    /// <summary>
    /// Each row holds the required entries, the arrivals in order, and the flag expected for each
    /// required entry afterwards. The flags line up with the requirements, not the arrivals: two
    /// PROP_0 balls against PROP_0, PROP_0, CHARACTER_2 give true, true, false.
    /// </summary>
    public static TheoryData<Item.ItemID[], Item.ItemID[], bool[]> Arrivals => new()
    {
        // One arrival fills every entry it matches, so a wildcard and an exact entry are met together.
        { new[] { ANY_CHARACTER, CHARACTER_1 }, new[] { CHARACTER_1 }, new[] { true, true } },
        { new[] { CHARACTER_0, CHARACTER_1 }, new[] { CHARACTER_1 }, new[] { false, true } },
        { new[] { CHARACTER_0, CHARACTER_1 }, new[] { CHARACTER_1, CHARACTER_0 }, new[] { true, true } },
        // Duplicate entries are not a count: one ball meets both.
        { new[] { PROP_0, PROP_0 }, new[] { PROP_0 }, new[] { true, true } },
        { new[] { PROP_0, PROP_0, CHARACTER_2 }, new[] { PROP_0, PROP_0 }, new[] { true, true, false } },
        { new[] { ANY_PROP }, new[] { CHARACTER_0 }, new[] { false } },
        { new[] { ANY_PROP }, new[] { ANY_CHARACTER, PROP_3 }, new[] { true } },
        // Nothing required: the first item of any kind completes it.
        { Array.Empty<Item.ItemID>(), new[] { CHARACTER_4 }, Array.Empty<bool>() },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_goal_completes_when_every_required_entry_has_had_a_matching_arrival(Item.ItemID[] required, Item.ItemID[] arriving, bool[] received)
    {
        Goal goal = MakeGoal(GOAL_AT, required);
        Host.RunFrame();
        var items = arriving.Select((id, i) => MakeItem(id, $"Item{i}")).ToList();

        foreach (RecordingItem item in items)
        {
            // The first item lands at the centre and the second 0.5 to its right, both within the
            // box. Each gets its own frame, so arrivals happen in the listed order.
            MoveTo(item, GOAL_AT + new Vector3(0.5f * items.IndexOf(item), 0f, 0f));
        }

        // All is true for an empty array, so the row with no requirements expects a completed goal
        // and one event.
        bool complete = received.All(r => r);
        Assert.Equal(received, goal.ReceivedItems);
        Assert.Equal(complete, goal.HasBeenTriggered());
        Assert.Equal(complete ? 1 : 0, GoalReachedEvents);
        // Wanted or not, every item that got in while the goal was open was told so.
        Assert.All(items, item => Assert.Equal(1, item.ReachedGoalCalls));
    }

    [Fact]
    public void A_complete_goal_ignores_later_arrivals_entirely()
    {
        Goal goal = MakeGoal(GOAL_AT, ANY_PROP);
        RecordingItem first = MakeItem(PROP_0, "First");
        RecordingItem late = MakeItem(PROP_1, "Late");
        MoveTo(first, GOAL_AT);
        Assert.True(goal.HasBeenTriggered());
        // Clearing here leaves only the late arrival's lines to compare below.
        DebugLog.ClearRecent();

        MoveTo(late, GOAL_AT + new Vector3(0.5f, 0f, 0f));

        Assert.Equal(0, late.ReachedGoalCalls);
        Assert.Equal(1, GoalReachedEvents);
        // The logged flag is the goal's completed state on entry. No item.ID line follows it,
        // which shows the late item was not processed.
        Assert.Equal(new[] { "goal OnTriggerEnter True" }, DebugLog.Recent.Where(l => l.StartsWith("goal", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_item_entering_twice_is_counted_once_but_told_each_time()
    {
        Goal goal = MakeGoal(GOAL_AT, PROP_0, CHARACTER_0);
        RecordingItem ball = MakeItem(PROP_0, "Ball");
        RecordingItem character = MakeItem(CHARACTER_0, "Character");

        MoveTo(ball, GOAL_AT);
        // Leaving the box first makes the next move a new trigger entry; a move within it would
        // not be one. CHARACTER_0 is still missing, so the goal is open for both entries.
        MoveTo(ball, FAR_AWAY);
        MoveTo(ball, GOAL_AT);

        Assert.Equal(2, ball.ReachedGoalCalls);
        Assert.Equal(new[] { true, false }, goal.ReceivedItems);
        Assert.False(goal.HasBeenTriggered());

        MoveTo(character, GOAL_AT + new Vector3(0.5f, 0f, 0f));

        Assert.True(goal.HasBeenTriggered());
        Assert.Equal(1, GoalReachedEvents);
    }

    [Fact]
    public void A_ragdoll_entering_with_several_limbs_at_once_completes_the_goal_once()
    {
        Goal goal = MakeGoal(GOAL_AT, ANY_CHARACTER);
        RecordingPawn character = MakeRagdoll(CHARACTER_1);
        DebugLog.ClearRecent();

        MoveTo(character, GOAL_AT);

        Assert.True(goal.HasBeenTriggered());
        Assert.Equal(1, GoalReachedEvents);
        // The first limb completes the goal; the other two arrive at a complete goal.
        Assert.Equal(1, character.ReachedGoalCalls);
        // The exact order matters: one limb finds the goal open and has its character identified,
        // then two limbs find it complete within the same frame.
        Assert.Equal(new[] { "goal OnTriggerEnter False", "goal item.ID CHARACTER_1", "goal OnTriggerEnter True", "goal OnTriggerEnter True" },
            DebugLog.Recent.Where(l => l.StartsWith("goal", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_open_goal_tells_a_ragdoll_once_per_limb_that_arrives()
    {
        // PROP_0 never arrives, so the goal stays open and all three limbs are reported, unlike
        // the single call when the first limb completes it.
        Goal goal = MakeGoal(GOAL_AT, CHARACTER_0, PROP_0);
        RecordingPawn character = MakeRagdoll(CHARACTER_0);

        MoveTo(character, GOAL_AT);

        Assert.Equal(new[] { true, false }, goal.ReceivedItems);
        Assert.Equal(3, character.ReachedGoalCalls);
    }

    [Fact]
    public void A_prop_made_of_several_colliders_is_found_only_through_the_collider_that_carries_its_item()
    {
        Goal goal = MakeGoal(GOAL_AT, ANY_PROP);
        // With no layer given, the limbs are not on the ragdoll layer and carry no item
        // themselves, so three colliders entering yield one call.
        RecordingItem prop = MakeCompound(PROP_2, "Prop", null);

        MoveTo(prop, GOAL_AT);

        Assert.True(goal.HasBeenTriggered());
        Assert.Equal(1, prop.ReachedGoalCalls);
        Assert.Equal(1, GoalReachedEvents);
    }

    [Fact]
    public void Colliders_without_an_item_are_ignored()
    {
        // With nothing required, any item would complete this goal, so it staying open shows that
        // the rock did not count as one.
        Goal goal = MakeGoal(GOAL_AT);
        var rock = new GameObject("Rock");
        rock.Transform.Position = FAR_AWAY;
        rock.AddComponent<SphereCollider>();
        rock.AddComponent<Rigidbody>().UseGravity = false;
        Host.RunFrame();

        MoveTo(rock.GetComponent<Rigidbody>()!, GOAL_AT);

        Assert.False(goal.HasBeenTriggered());
        Assert.Equal(0, GoalReachedEvents);
    }

    [Fact]
    public void An_item_already_inside_when_the_goal_appears_arrives_in_the_first_step()
    {
        RecordingItem ball = MakeItem(PROP_0, "Ball");
        // The ball is in place a frame before the goal exists, so its entry comes from the goal
        // appearing around it, not from a move.
        MoveTo(ball, GOAL_AT);
        Goal goal = MakeGoal(GOAL_AT, PROP_0, CHARACTER_0);

        // The physics step of the next frame runs before the goal's first-frame hook.
        Host.RunFrame();

        Assert.Equal(new[] { true, false }, goal.ReceivedItems);
        Assert.False(goal.HasBeenTriggered());
    }

    [Fact]
    public void The_success_sequence_announces_at_once_and_celebrates_half_a_second_later_in_front_of_the_goal()
    {
        Goal goal = MakeGoal(GOAL_AT, ANY_PROP);
        GameObject template = EffectMarker.Template();
        goal.m_successVFX = template;
        RecordingItem ball = MakeItem(PROP_0, "Ball");
        DebugLog.ClearRecent();

        MoveTo(ball, GOAL_AT);
        Assert.Equal(1, GoalReachedEvents);
        Assert.Equal(new[] { "goal OnTriggerEnter False", "goal item.ID PROP_0", "Goal GotAllItems", "SUCCESS!" }, DebugLog.Recent);
        // At 60 frames a second this is 27 frames, short of the 30 that make half a second; the 6
        // run afterwards carry the sequence past it.
        RunSeconds(0.45f);
        Assert.Empty(EffectMarker.CopiesOf(template));

        RunSeconds(0.1f);

        Transform effect = Assert.Single(EffectMarker.CopiesOf(template)).Transform;
        // The effect sits 2 units toward negative z, at (0, 5, -1.5).
        Assert.Equal(GOAL_AT - new Vector3(0f, 0f, 2f), effect.Position);
        Assert.Equal(Quaternion.Identity, effect.Rotation);
        Assert.Equal(new Vector3(4f), effect.LocalScale);
        // The stage-complete call comes 1.5 s later: the shipped-game tests drive that part.
    }

    /// <summary>A body of three sphere colliders: the root's carries the item, two children carry none.</summary>
    /// <summary>
    /// Three limbs on the ragdoll layer under one body, whose ragdoll names the character. The item on the
    /// body is no character: limbs are found through the ragdoll, never through an item among their parents.
    /// </summary>
    private static RecordingPawn MakeRagdoll(Item.ItemID id)
    {
        RecordingItem body = MakeCompound(PROP_4, "Ragdoll", "Ragdoll");
        RecordingPawn pawn = body.GameObject.AddComponent<RecordingPawn>();
        // Disabled before a frame runs, yet goal calls are still recorded on it. Its ID differs
        // from the PROP_4 on the body, so a match on the character can only come through the
        // ragdoll.
        pawn.Enabled = false;
        pawn.ID = id;
        body.GameObject.AddComponent<RagDoll>().m_pawn = pawn;
        return pawn;
    }

    /// <summary>
    /// The limbs have no body of their own and hang under the item's, so one teleport brings in
    /// three colliders at once. The outer edges reach 0.4 + 0.2 = 0.6 from the centre, inside the
    /// goal's box.
    /// </summary>
    private static RecordingItem MakeCompound(Item.ItemID id, string name, string? layer)
    {
        RecordingItem item = MakeItem(id, name, layer);
        foreach (float dx in new[] { -0.4f, 0.4f })
        {
            var limb = new GameObject(name + " limb");
            // Copying the root's layer puts the limbs on the ragdoll layer only when the caller
            // asked for it.
            limb.Layer = item.GameObject.Layer;
            limb.Transform.SetParent(item.Transform, worldPositionStays: false);
            limb.Transform.LocalPosition = new Vector3(dx, 0f, 0f);
            limb.AddComponent<SphereCollider>().Radius = 0.2f;
        }
        return item;
    }
}
