using Dreamdig.Engine;
using HXGameplay;

namespace HXTools;

/// <summary>The capture scene's closing screen: its continue button plays the scene again from the start.</summary>
public sealed class CPILevelCompleteScreen : Component
{
    /// <summary>Reloads the active scene by name; the load runs at the end of the frame so this press finishes first.</summary>
    public void PressedContinue()
    {
        string scene = Runtime.Scenes.ActiveScene.Name;
        Runtime.Routines.Start(null, ReloadAtEndOfFrame(scene));
    }

    private static System.Collections.IEnumerator ReloadAtEndOfFrame(string scene)
    {
        yield return new WaitForEndOfFrame();
        SceneHelper.LoadSceneByName(scene, SceneHelper.LoadMode.SINGLE);
    }
}
