using Dreamdig.Engine;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>Ends the scene a test built its stage objects in, the way a stage ends, keeping the game-wide objects.</summary>
internal static class StageUnloading
{
    /// <summary>Moves <paramref name="keep"/> (the managers) to the persistent scene, unloads the active scene and runs the frame that does it.</summary>
    public static void UnloadActiveScene(HeadlessHost host, params Component[] keep)
    {
        foreach (Component c in keep)
        {
            EngineObject.DontDestroyOnLoad(c.GameObject);
        }
        SceneManager scenes = host.Runtime.Scenes;
        scenes.UnloadSceneAsync(scenes.ActiveScene.Name);
        host.RunFrame();
    }
}
