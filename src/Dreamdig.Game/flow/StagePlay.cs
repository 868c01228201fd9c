namespace HXGameplay;

/// <summary>
/// When the loaded stage's own clock runs for the devices that move by themselves (drills, rail lifts, fans on
/// a timer): from the first frame of play, not from the load. A player may look at the start screen for as
/// long as they like and still find the stage as a recorded run or a solution does at each frame of play.
/// </summary>
public static class StagePlay
{
    /// <summary>
    /// True once play has started on the loaded stage (and while it is won or lost, until it is left). A scene
    /// run without the game's flow, as a test or a capture scene does, has no start screen to wait for.
    /// </summary>
    public static bool HasStarted => !GameManager.Exist || GameManager.Instance.AttemptStarted;
}
