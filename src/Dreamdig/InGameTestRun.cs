using Dreamdig.Engine;
using Dreamdig.Game;
using Dreamdig.Game.DevTools;
using HXGameplay;
using HXTools;

namespace Dreamdig;

/// <summary>
/// --unit-tests: the in-game tests, edit-mode ones on the bare engine and play-mode ones in the booted game,
/// headless; results files under the working directory, exit code 1 when one fails.
/// </summary>
public static class InGameTestRun
{
    public static int Run(string dataDir)
    {
        using HeadlessHost host = GameLauncher.CreateHost(dataDir);
        try
        {
            var tool = new HXUnitTestTool(new HXUnitTestNodeManager(), Console.Out);
            bool passed = tool.Run(host, () => Boot(host));
            host.Quit();
            return passed ? 0 : 1;
        }
        finally
        {
            DebugLog.CloseFile();
        }
    }

    private static void Boot(HeadlessHost host)
    {
        host.Runtime.Scenes.LoadSingleNow(host.Runtime.Scenes.BuildList[0]);
        if (!host.RunUntil(() => GameManager.Exist && GameManager.Instance.CurrentWorld != null, 60))
        {
            DebugLog.LogError("the game did not load a stage for the play-mode tests");
        }
        host.RunFrames(2);
    }
}
