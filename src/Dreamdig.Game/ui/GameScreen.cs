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

    /// <summary>One reset per screen: the stage reloads and a fresh game screen follows.</summary>
    public void OnResetButtonPressed()
    {
        if (m_resetSent)
        {
            return;
        }
        m_resetSent = true;
        GameplayEvents.SendResetLevelEvent();
    }
}
