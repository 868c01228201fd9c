namespace Dreamdig.Game.DevTools;

public enum SolutionEventKind
{
    DOWN,
    MOVE,
    UP,
    KEY,
    /// <summary>A press on the stage's joystick, at the joystick's press point on the screen.</summary>
    STICK_DOWN,
    /// <summary>The held joystick pushed to a point in stick units: -1 to 1 each way, y up.</summary>
    STICK_MOVE,
    KEY_DOWN,
    KEY_UP,
}
