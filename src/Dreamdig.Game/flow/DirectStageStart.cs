using Dreamdig.Engine;
using HXCore;
using HXUserInterface;

namespace HXGameplay;

/// <summary>
/// Opens the game on a chosen stage and past its start screen, for designers and solution replays: the
/// progress keeper is pointed at the stage before the first stage loads, and play starts on the frame
/// that stage's start screen first shows. Made once, right after the start-up scene has woken.
/// </summary>
public sealed class DirectStageStart : Component
{
    private int m_level;
    private int m_stage;

    /// <summary>Adds the starter for a zero-based (level, stage) to a new object of the active scene.</summary>
    public static DirectStageStart Create(int level, int stage)
    {
        var go = new GameObject(nameof(DirectStageStart));
        DirectStageStart starter = go.AddComponent<DirectStageStart>();
        starter.m_level = level;
        starter.m_stage = stage;
        starter.PointProgressAtStage();
        return starter;
    }

    /// <summary>
    /// Moves the stored position too, as choosing a stage from a level select would, so a restart or a
    /// completed stage carries on from the chosen stage.
    /// </summary>
    private void PointProgressAtStage()
    {
        ProgressManagerAccess progress = Umbrella.GameCore.ProgressManager;
        progress.OverrideLevel(m_level);
        progress.OverrideStage(m_stage);
    }

    protected override void Update()
    {
        if (!GameManager.Exist || GameManager.Instance.CurrentWorld == null)
        {
            return;
        }
        if (ScreenManager.Instance.GetCurrentScreen() is StartScreen)
        {
            GameManager.Instance.StartGame();
            Destroy(GameObject);
        }
    }
}
