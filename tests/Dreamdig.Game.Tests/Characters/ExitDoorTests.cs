/*
 * Checks the exit door's reaction to a completed goal, once with the shipped prefab and once with
 * a bare door whose animator lacks the open state. Each test sets up door, goal and ball first,
 * then teleports the ball into the goal's trigger. Nothing calls the door directly, so its
 * response has to come from the goal being reached.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using Dreamdig.Game.Characters;
using static Dreamdig.Game.Characters.Item.ItemID;

namespace Dreamdig.Game.Tests.Characters;

public sealed class ExitDoorTests : CharacterTestBase
{
    private static readonly Vector3 GOAL_AT = new(0f, 5f, 0.5f);

    [Fact]
    public void The_shipped_door_stays_shut_until_a_goal_is_reached_then_swings_open()
    {
        GameObject door = Place("Prefabs/Props/ExitDoor", new Vector3(6f, 0f, 0f));
        Animator animator = door.GetComponent<Animator>()!;
        Transform hinge = door.Transform.Find("Hinge")!;
        Goal goal = MakeGoal(GOAL_AT, ANY_PROP);
        RecordingItem ball = MakeItem(PROP_0);
        RunSeconds(0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Door_Closed"));

        MoveTo(ball, GOAL_AT);
        // The swing takes time, so these frames let the open state finish before the hinge angle
        // is read.
        RunSeconds(0.7f);

        Assert.True(goal.HasBeenTriggered());
        Assert.True(animator.IsStateFinished(ExitDoor.OPEN_STATE));
        Assert.Equal(105f, hinge.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void A_door_without_its_open_state_is_reported_and_the_goal_still_celebrates()
    {
        var go = new GameObject("Door");
        go.SetActive(false);
        // The animator is added without any states and assigned while the object is still
        // inactive, so the door wakes with it set.
        go.AddComponent<ExitDoor>().m_animator = go.AddComponent<Animator>();
        go.SetActive(true);
        Goal goal = MakeGoal(GOAL_AT, ANY_PROP);
        RecordingItem ball = MakeItem(PROP_0);

        MoveTo(ball, GOAL_AT);

        Assert.True(goal.HasBeenTriggered());
        Assert.Contains("error: ExitDoor on 'Door': its animator has no state \"Door_Open_01\"", DebugLog.Recent);
        Assert.Contains("SUCCESS!", DebugLog.Recent);
    }
}
