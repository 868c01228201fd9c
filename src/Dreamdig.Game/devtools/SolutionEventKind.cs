namespace Dreamdig.Game.DevTools;

public enum SolutionEventKind
{
    DOWN,
    MOVE,
    UP,
    KEY,
}
