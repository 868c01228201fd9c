namespace HXTools;

/// <summary>When an in-game test runs: before the game is up (edit mode) or in the running game (play mode).</summary>
public enum UnitTestType
{
    EDIT_MODE = 0,
    PLAY_MODE = 1,
}
