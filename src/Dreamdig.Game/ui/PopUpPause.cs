using Dreamdig.Engine;
using HXGameplay;

namespace HXUserInterface;

/// <summary>
/// The pause menu over a stage in play: the game stands still while it shows. Resume (or Escape) goes
/// back to the dig, restart replays the stage, levels opens the level select, settings opens the settings
/// over it (Escape closes those first).
/// </summary>
public sealed class PopUpPause : PopUpBase
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpPause";

    private float m_timeScaleBefore = 1f;
    private bool m_paused;
    private int m_openedFrame = -1;

    /// <summary>Opens the pause menu, stopping the game's clock until it closes.</summary>
    public static PopUpPause Show()
    {
        PopUpPause pause = ShowPopup<PopUpPause>(TEMPLATE_PATH);
        pause.Pause();
        return pause;
    }

    private void Pause()
    {
        m_openedFrame = Time.FrameCount;
        m_timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        m_paused = true;
        GameplayEvents.ResetLevel += Resume;
    }

    protected override void Update()
    {
        if (IsClosing)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.R))
        {
            Restart();
        }
    }

    /// <summary>Escape (which closes the newest pop-up) resumes; the press that opened the menu does not close it again.</summary>
    public override void OnEscapePressed()
    {
        if (Time.FrameCount != m_openedFrame)
        {
            Resume();
        }
    }

    public void Resume()
    {
        Unpause();
        Close(playAudio: true);
    }

    public void Restart()
    {
        Resume();
        GameplayEvents.SendResetLevelEvent();
    }

    public void OpenLevelSelect()
    {
        Resume();
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_SELECT, false);
    }

    /// <summary>The settings pop-up over the pause menu, which stays open (and the game paused) beneath it.</summary>
    public void OpenSettings() => ShowPopup<PopUpSettings>(PopUpSettings.TEMPLATE_PATH);

    private void Unpause()
    {
        if (!m_paused)
        {
            return;
        }
        m_paused = false;
        GameplayEvents.ResetLevel -= Resume;
        Time.TimeScale = m_timeScaleBefore;
    }

    protected override void OnDestroy()
    {
        Unpause();
        base.OnDestroy();
    }
}
