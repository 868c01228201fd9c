using HXGameplay;

namespace HXUserInterface;

/// <summary>Shown when a stage is lost; its action goes back to the start screen without reloading.</summary>
public sealed class GameOverScreen : Screen
{
    public void ResetGame() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
}
