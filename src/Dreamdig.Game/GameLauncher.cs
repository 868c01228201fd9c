using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;
using HXGameplay;

namespace Dreamdig.Game;

/// <summary>
/// How any host boots the game: a runtime with the game's content and project settings, its log in the data
/// directory, then the start-up scene. The executable, the in-game test run, the bench and the tests all boot
/// through here, so they start the same game.
/// </summary>
public static class GameLauncher
{
    /// <summary>
    /// Builds a runtime with the game's content loaded and the start-up scene open; with a zero-based
    /// <paramref name="stage"/>, the game opens on that stage past its start screen.
    /// </summary>
    public static HeadlessHost CreateHeadless(string dataDirectory, IInputSource? input = null, (int Level, int Stage)? stage = null,
        Action<string, Exception>? sceneLoadFailed = null, bool captureScene = false)
    {
        HeadlessHost host = CreateHost(dataDirectory, input);
        if (sceneLoadFailed != null)
        {
            host.Runtime.Scenes.SceneLoadFailed += sceneLoadFailed;
        }
        OpenStartUpScene(host, stage, captureScene);
        return host;
    }

    /// <summary>The runtime set up for the game with no scene open yet: a window opens between the two steps.</summary>
    public static HeadlessHost CreateHost(string dataDirectory, IInputSource? input = null)
    {
        // The content types first: the stage list is a content asset.
        GameSetup.Apply();
        var host = new HeadlessHost(dataDirectory, StageList.CreateSceneSource(), input);
        GameSetup.Apply(host.Runtime);
        DebugLog.OpenFile(Path.Combine(dataDirectory, "log.txt"));
        return host;
    }

    /// <summary>Opens the first scene of the build list (or the capture scene), and the given stage past its start screen.</summary>
    public static void OpenStartUpScene(HeadlessHost host, (int Level, int Stage)? stage = null, bool captureScene = false)
    {
        host.Runtime.Scenes.LoadSingleNow(captureScene ? StageList.CAPTURE_SCENE : host.Runtime.Scenes.BuildList[0]);
        if (stage is (int level, int s))
        {
            DirectStageStart.Create(level, s);
        }
    }
}
