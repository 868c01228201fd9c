using Dreamdig.Engine;
using HXGameplay;

namespace HXUserInterface;

/// <summary>The screen during play: its reset button, or the R key, replays the stage from scratch.</summary>
public sealed class GameScreen : Screen
{
    private bool m_resetSent;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R))
        {
            OnResetButtonPressed();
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
