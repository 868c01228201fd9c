/*
 * Turns a ScreenID into a template path and hands it to ScreenManager, which keeps the screens;
 * GameManager pushes the start screen once, then replaces it as play moves on.
 */
using HXUserInterface;

namespace HXGameplay;

/// <summary>The game's screens and the resource paths of their templates.</summary>
public static class GameScreenManager
{
    public enum ScreenID
    {
        NONE = 0,
        START_SCREEN = 1,
        GAME_SCREEN = 2,
        LEVEL_COMPLETE = 3,
        GAME_OVER = 4,
        LEVEL_SELECT = 5,
    }

    /// <summary>
    /// Indexed by the ScreenID number, so order must match the enum: GAME_OVER = 4 picks the fifth
    /// entry. An ID without an entry throws IndexOutOfRangeException.
    /// </summary>
    public static readonly string[] ScreenDir =
    [
        "NONE",
        "Prefabs/Screens/Screen-StartScreen",
        "Prefabs/Screens/Screen-GameScreen",
        "Prefabs/Screens/Screen-LevelComplete",
        "Prefabs/Screens/Screen-GameOver",
        "Prefabs/Screens/Screen-LevelSelect",
    ];

    public static Screen PushScreen(ScreenID screen, bool pushBehind) =>
        ScreenManager.Instance.PushScreen(ScreenDir[(int)screen], pushBehind, disablePreviousScreen: true);

    public static Screen ReplaceScreen(ScreenID screen, bool pushBehind) =>
        ScreenManager.Instance.ReplaceScreen(ScreenDir[(int)screen], pushBehind);

    public static Screen? PopScreen() => ScreenManager.Instance.PopScreen();

    public static string GetScreenDir(ScreenID screen) => ScreenDir[(int)screen];
}
