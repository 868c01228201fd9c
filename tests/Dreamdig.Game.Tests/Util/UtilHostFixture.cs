using Dreamdig.Engine;

namespace Dreamdig.Game.Tests.Util;

/// <summary>An empty headless engine with a chosen frame time, for the timed tools.</summary>
public abstract class UtilHostFixture : HostedTest
{
    protected UtilHostFixture(float frameTime = HeadlessHost.DEFAULT_FRAME_TIME) : base("util-tests")
    {
        Host = new HeadlessHost(DataDir, frameTime: frameTime);
        // A frame has run, so the frame's delta time is the chosen one when a test starts a routine.
        Host.RunFrame();
    }
}
