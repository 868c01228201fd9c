using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.InputSystem;

namespace Dreamdig;

/// <summary>Builds the engine for the game, loads the start-up scene and runs the frame loop.</summary>
public static class GameLauncher
{
    /// <summary>Builds a runtime with the game's content loaded and the start-up scene open. Tests use this too.</summary>
    public static HeadlessHost CreateHeadless(string dataDirectory, IInputSource? input = null)
    {
        GameSetup.RegisterContentTypes();
        var host = new HeadlessHost(dataDirectory, new ContentSceneSource(), input);
        DebugLog.OpenFile(Path.Combine(dataDirectory, "log.txt"));
        host.Runtime.Scenes.LoadSingleNow(host.Runtime.Scenes.BuildList[0]);
        return host;
    }

    public static int Run(GameOptions options, IInputSource? input)
    {
        string dataDir = options.DataDirectory ?? Application.DefaultDataDirectory();
        Directory.CreateDirectory(dataDir);
        if (!options.Headless)
        {
            Console.Error.WriteLine("window mode is not available in this build; run with --headless");
            return 1;
        }
        try
        {
            using HeadlessHost host = CreateHeadless(dataDir, input);
            DebugLog.Log($"Dreamdig {Application.Version} headless, data in {dataDir}");
            int frames = options.Frames ?? int.MaxValue;
            for (int i = 0; i < frames && !host.Runtime.QuitRequested; i++)
            {
                host.RunFrame();
            }
            host.Quit();
            return 0;
        }
        catch (ContentException e)
        {
            DebugLog.LogError(e.Message);
            return 1;
        }
        finally
        {
            DebugLog.CloseFile();
        }
    }
}
