using Dreamdig.Engine;
using HXGameplay;

namespace HXUserInterface;

/// <summary>
/// The screen during play: its reset button, or the R key, replays the stage from scratch; its pause
/// button, or Escape when no pop-up is open, opens the pause menu.
/// </summary>
public sealed class GameScreen : Screen
{
    private bool m_resetSent;

    protected override void Update()
    {
        // An open pop-up (the pause menu itself) takes the keys first.
        if (PopUpBase.OpenPopUpCount > 0 || ScreenManager.Instance.GetCurrentScreen() != this)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.R))
        {
            OnResetButtonPressed();
        }
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            OnPauseButtonPressed();
        }
    }

    /// <summary>Pauses the stage in play; there is nothing to pause once it is won or lost.</summary>
    public void OnPauseButtonPressed()
    {
        if (!m_resetSent && GameManager.Instance.IsPlaying && PopUpBase.OpenPopUpCount == 0)
        {
            PopUpPause.Show();
        }
    }

    /// <summary>
    /// One reset per screen: the stage reloads and a fresh game screen follows. Once a goal is reached
    /// the win stands: a reset then skips the rest of the celebration to the level-complete screen.
    /// </summary>
    public void OnResetButtonPressed()
    {
        if (m_resetSent)
        {
            return;
        }
        if (GameManager.Instance.StageWon)
        {
            m_resetSent = true;
            GameManager.Instance.StageComplete();
            return;
        }
        m_resetSent = true;
        GameplayEvents.SendResetLevelEvent();
    }
}
