/*
 * Checks how the use statistics change over first boot, restart, upgrade, play and resume. Each
 * test builds a ServiceLayerFixture, whose constructor initialises the statistics, so a boot is
 * already counted when the test body starts. Restart saves the store, reopens its file and builds
 * another fixture over it, so a chain of restarts stands for a chain of boots. Later fixtures
 * borrow the first one's runtime and preferences, so only the first needs disposing.
 */
using HXCore;

namespace Dreamdig.Game.Tests.Services;

public class UseStatsManagerTests
{
    [Fact]
    public void TheFirstBootRecordsTheInstall()
    {
        using var services = new ServiceLayerFixture();
        SaveDataManager store = services.Store;

        Assert.Equal(ServiceLayerFixture.Now.ToUnixTimeMilliseconds(), store.GetLong(UseStatsManager.INSTALL_TIME, 0));
        Assert.Equal(1, store.GetInt(UseStatsManager.BOOT_COUNT, 0));
        // The per-version boot count starts at 0 while the session count starts at 1. The default
        // of -1 tells a stored zero from a missing key.
        Assert.Equal(0, store.GetInt(UseStatsManager.BOOT_COUNT_THIS_VERSION, -1));
        Assert.Equal(1, store.GetInt(UseStatsManager.SESSION_COUNT_THIS_VERSION, 0));
        Assert.Equal(ServiceLayerFixture.VERSION, store.GetString(UseStatsManager.CURRENT_INSTALL_VERSION, ""));
        Assert.Equal(ServiceLayerFixture.VERSION, store.GetString(UseStatsManager.ORIGINAL_INSTALL_VERSION, ""));
    }

    [Fact]
    public void LaterBootsCountUpAndANewVersionRestartsThePerVersionCounts()
    {
        using var first = new ServiceLayerFixture();
        long installTime = first.Store.GetLong(UseStatsManager.INSTALL_TIME, 0);
        // Moving the clock a day on makes an overwritten install time show up in the later
        // comparison.
        ServiceLayerFixture.Now = ServiceLayerFixture.Now.AddDays(1);
        ServiceLayerFixture second = first.Restart();
        ServiceLayerFixture third = second.Restart();

        Assert.Equal(3, third.Store.GetInt(UseStatsManager.BOOT_COUNT, 0));
        // Three boots give 2 here, because this count began at 0 on the first boot; the session
        // count began at 1 and so reaches 3.
        Assert.Equal(2, third.Store.GetInt(UseStatsManager.BOOT_COUNT_THIS_VERSION, 0));
        Assert.Equal(3, third.Store.GetInt(UseStatsManager.SESSION_COUNT_THIS_VERSION, 0));
        Assert.Equal(installTime, third.Store.GetLong(UseStatsManager.INSTALL_TIME, 0));

        // A changed version resets only the per-version counts: the total goes on to 4 and the
        // original install version stays.
        ServiceLayerFixture upgraded = third.Restart(version: "2.0.0");
        Assert.Equal(4, upgraded.Store.GetInt(UseStatsManager.BOOT_COUNT, 0));
        Assert.Equal(0, upgraded.Store.GetInt(UseStatsManager.BOOT_COUNT_THIS_VERSION, -1));
        Assert.Equal(1, upgraded.Store.GetInt(UseStatsManager.SESSION_COUNT_THIS_VERSION, 0));
        Assert.Equal("2.0.0", upgraded.Store.GetString(UseStatsManager.CURRENT_INSTALL_VERSION, ""));
        Assert.Equal(ServiceLayerFixture.VERSION, upgraded.Store.GetString(UseStatsManager.ORIGINAL_INSTALL_VERSION, ""));
    }

    [Fact]
    public void PlaysAndResumedSessionsAreCounted()
    {
        using var services = new ServiceLayerFixture();
        services.UseStats.RecordANewPlay();
        services.UseStats.RecordANewPlay();
        // Going into pause and out again adds one session to the one from the boot, giving 2.
        services.UseStats.OnApplicationPause(true);
        services.UseStats.OnApplicationPause(false);

        Assert.Equal(2, services.UseStats.PlayCount);
        Assert.Equal(2, services.Store.GetInt(UseStatsManager.SESSION_COUNT_THIS_VERSION, 0));
    }
}
