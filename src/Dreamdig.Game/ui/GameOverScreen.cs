using Dreamdig.Engine;
using HXGameplay;

namespace HXUserInterface;

/// <summary>
/// Shown when a stage is lost. Its one action, TRY AGAIN (or Enter, Space or R), reloads the same
/// stage from scratch: the lost attempt does not linger behind the next one.
/// </summary>
public sealed class GameOverScreen : Screen
{
    private bool m_resetSent;

    protected override void Update()
    {
        if (ScreenManager.Instance.GetCurrentScreen() != this)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.R))
        {
            ResetGame();
        }
    }

    /// <summary>Once per screen: the progress keeper has not moved, so the reset replays the lost stage.</summary>
    public void ResetGame()
    {
        if (m_resetSent)
        {
            return;
        }
        m_resetSent = true;
        GameplayEvents.SendResetLevelEvent();
    }
}
