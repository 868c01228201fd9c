/*
 * Covers how the goal manager picks the next target and drops its goals when a stage unloads. The
 * tests register goals by hand, because goals built by the base helper are not expected to appear
 * in the list by themselves.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Characters;
using HXGameplay;
using static Dreamdig.Game.Characters.Item.ItemID;

using Dreamdig.Game.Tests.Flow;

namespace Dreamdig.Game.Tests.Characters;

public sealed class GoalManagerTests : CharacterTestBase
{
    [Fact]
    public void The_next_target_is_the_first_registered_goal_still_open()
    {
        GoalManager manager = new GameObject("Goals").AddComponent<GoalManager>();
        Goal first = MakeGoal(new Vector3(-5f, 0f, 0f), PROP_0);
        Goal second = MakeGoal(new Vector3(5f, 0f, 0f), PROP_1);
        manager.RegisterGoal(first);
        manager.RegisterGoal(second);
        Assert.Same(first, manager.NextTargetGoal());
        Assert.Contains("Register goal Goal", DebugLog.Recent);

        // MoveTo also runs a frame, so this goal is complete before the manager is asked again.
        // The goals stand 10 units apart, so each ball enters one trigger.
        MoveTo(MakeItem(PROP_0), first.Transform.Position);
        Assert.Same(second, manager.NextTargetGoal());

        MoveTo(MakeItem(PROP_1), second.Transform.Position);
        Assert.Null(manager.NextTargetGoal());
    }

    [Fact]
    public void The_goals_go_with_the_stage_that_unloads()
    {
        GoalManager manager = new GameObject("Goals").AddComponent<GoalManager>();
        manager.RegisterGoal(MakeGoal(Vector3.Zero, PROP_0));

        StageUnloading.UnloadActiveScene(Host, manager);

        Assert.Empty(manager.Goals);
        Assert.Null(manager.NextTargetGoal());
    }
}
