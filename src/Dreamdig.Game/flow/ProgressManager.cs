using HXGameplay;

namespace HXCore;

/// <summary>
/// Keeps the player's position, a zero-based level and a stage within it, in the game-core keys of the
/// store, and reports every stage start, completion and failure as a level-progress event.
/// </summary>
public sealed class ProgressManager
{
    public const string LEVEL_INDEX_KEY = "progress_manager_level_index";
    public const string STAGE_INDEX_KEY = "progress_manager_stage_index";

    private readonly CoreAccess m_core;

    /// <summary>Reads the stored position; a fresh install is at level 0, stage 0. Stored values are trusted.</summary>
    public ProgressManager(CoreAccess core)
    {
        m_core = core;
        CurrentLevel = m_core.GetInt(LEVEL_INDEX_KEY, 0, null);
        CurrentStage = m_core.GetInt(STAGE_INDEX_KEY, 0, null);
    }

    public int CurrentLevel { get; private set; }

    public int CurrentStage { get; private set; }

    /// <param name="stageNumber">The stage to report, or a negative number for the current one.</param>
    public void StartStage(int stageNumber)
    {
        SendLevelProgressEvent(CurrentLevel, LoggedStage(stageNumber), GameLevelProgressSchema.ProgressState.START, -1);
        GameCoreEvents.SendGameStageStartedEvent();
    }

    /// <summary>Moves to the next stage, and past the last stage of a level to stage 0 of the next level.</summary>
    /// <param name="levelSize">The level's stage count; 0 or less never advances the level.</param>
    /// <returns>Whether a whole level was completed.</returns>
    public bool CompleteStage(int levelSize, int score, int stageNumber)
    {
        int completedLevel = CurrentLevel;
        int loggedStage = LoggedStage(stageNumber);

        SetStage(CurrentStage + 1);
        bool levelCompleted = false;
        if (levelSize >= 1 && CurrentStage >= levelSize)
        {
            SetStage(0);
            SetLevel(CurrentLevel + 1);
            levelCompleted = true;
            GameCoreEvents.SendLevelCompletedEvent();
        }

        SendLevelProgressEvent(completedLevel, loggedStage, GameLevelProgressSchema.ProgressState.COMPLETE, score);
        return levelCompleted;
    }

    public void FailStage(int score, int stageNumber) =>
        SendLevelProgressEvent(CurrentLevel, LoggedStage(stageNumber), GameLevelProgressSchema.ProgressState.FAIL, score);

    public void OverrideLevel(int level) => SetLevel(level);

    public void OverrideStage(int stage) => SetStage(stage);

    /// <summary>The score is accepted for symmetry with the other reports but is not part of the event.</summary>
    public static void SendLevelProgressEvent(int level, int stage, GameLevelProgressSchema.ProgressState state, int score)
    {
        _ = score;
        Umbrella.Analytics.m_analyticsManager.LogEvent(new GameLevelProgressSchema(level, stage, state));
    }

    private int LoggedStage(int stageNumber) => stageNumber >= 0 ? stageNumber : CurrentStage;

    private void SetLevel(int level)
    {
        CurrentLevel = level;
        m_core.SetInt(LEVEL_INDEX_KEY, level, null);
    }

    private void SetStage(int stage)
    {
        CurrentStage = stage;
        m_core.SetInt(STAGE_INDEX_KEY, stage, null);
    }
}
