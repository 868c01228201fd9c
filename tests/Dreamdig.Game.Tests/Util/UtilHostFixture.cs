using Dreamdig.Engine;

namespace Dreamdig.Game.Tests.Util;

/// <summary>An empty headless engine with a chosen frame time, for the timed tools.</summary>
public abstract class UtilHostFixture : IDisposable
{
    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "dreamdig-util-tests", Guid.NewGuid().ToString("N"));

    protected UtilHostFixture(float frameTime = HeadlessHost.DEFAULT_FRAME_TIME)
    {
        DebugLog.EchoToStandardError = false;
        DebugLog.ClearRecent();
        Directory.CreateDirectory(m_dataDir);
        Host = new HeadlessHost(m_dataDir, frameTime: frameTime);
        // A frame has run, so the frame's delta time is the chosen one when a test starts a routine.
        Host.RunFrame();
    }

    protected HeadlessHost Host { get; }

    protected string DataDir => m_dataDir;

    public virtual void Dispose()
    {
        Assert.Empty(Host.Runtime.HookErrors);
        Host.Dispose();
        try
        {
            Directory.Delete(m_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
