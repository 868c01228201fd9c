/*
 * Wraps the current runtime's scene manager, testing a scene name before loading or unloading so
 * that a refused request comes back as false.
 */
using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>Small conveniences over the engine's scene manager, for tools and debug paths.</summary>
public static class SceneHelper
{
    public enum LoadMode
    {
        SINGLE = 0,
        ADDITIVE = 1,
    }

    private static SceneManager Scenes => EngineRuntime.Current.Scenes;

    public static void ReloadScene() => Scenes.LoadSingleNow(Scenes.ActiveScene.Name);

    public static bool LoadSceneByName(string name, LoadMode mode)
    {
        if (!Scenes.CanLoad(name))
        {
            return false;
        }
        // Any value other than SINGLE takes the additive branch.
        if (mode == LoadMode.SINGLE)
        {
            Scenes.LoadSingleNow(name);
        }
        else
        {
            Scenes.LoadSceneAdditive(name);
        }
        return true;
    }

    public static bool IsSceneValid(string name) => Scenes.IsLoadedAndValid(name);

    public static bool UnloadScene(string name)
    {
        if (!Scenes.IsLoadedAndValid(name))
        {
            return false;
        }
        // The true that follows says the unload was requested, not that it has finished;
        // SceneHandler waits a frame after the same call.
        Scenes.UnloadSceneAsync(name);
        return true;
    }

    public static string[] GetAllSceneNamesInBuildIndex() => Scenes.BuildList.ToArray();
}
