/*
 * Sends pause, resume and quit events to a bare UpgradeManager with an offline-earnings upgrade
 * registered, and checks that the while-away time stamp is written only once Configure has run.
 */
using Dreamdig.Engine;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>An upgrade manager in a scene of its own, before the game configures it.</summary>
public sealed class UpgradeManagerLifecycleTests : FlowTestBase
{
    [Fact]
    public void Before_configuring_pause_and_resume_leave_the_stamp_alone_and_after_it_pause_writes_it()
    {
        UpgradeManager manager = new GameObject("Upgrades").AddComponent<UpgradeManager>();
        manager.RegisterOfflineEarnings("earnings", new UpgradeData());

        CoreEvents.SendHighPriorityOnApplicationPause(true);
        CoreEvents.SendHighPriorityOnApplicationPause(false);
        // The default of -1 shows that the key is still absent. It is read before Configure, since
        // the later pause writes it.
        long before = Halvix.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, -1);
        manager.Configure();
        CoreEvents.SendHighPriorityOnApplicationPause(true);

        CoreEvents.SendHighPriorityOnApplicationPause(false);
        CoreEvents.SendHighPriorityOnApplicationQuit();

        Assert.Equal(-1, before);
        Assert.Equal(Host.Runtime.Clock().ToUnixTimeSeconds(), Halvix.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, -1));
    }
}
