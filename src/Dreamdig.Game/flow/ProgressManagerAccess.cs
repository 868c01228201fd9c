/*
 * Forwards each call to the ProgressManager given at construction, which may be null, so callers
 * need no null check.
 */
namespace HXCore;

/// <summary>The game's view of the progress keeper; without a keeper, getters give 0 and the rest does nothing.</summary>
public sealed class ProgressManagerAccess
{
    public readonly ProgressManager? m_progressManager;

    public ProgressManagerAccess(ProgressManager? progressManager)
    {
        m_progressManager = progressManager;
    }

    /// <summary>
    /// A fresh install is also at 0, so this value cannot reveal a missing keeper.
    /// </summary>
    public int GetCurrentLevel() => m_progressManager?.CurrentLevel ?? 0;

    public int GetCurrentStage() => m_progressManager?.CurrentStage ?? 0;

    public void StartStage(int stageNumber) => m_progressManager?.StartStage(stageNumber);

    /// <summary>
    /// False means no keeper or a level still unfinished; with levelSize 3, completing current
    /// stage 2 gives true.
    /// </summary>
    public bool CompleteStage(int levelSize, int score, int stageNumber) =>
        m_progressManager?.CompleteStage(levelSize, score, stageNumber) ?? false;

    public void FailStage(int score, int stageNumber) => m_progressManager?.FailStage(score, stageNumber);

    public void OverrideLevel(int level) => m_progressManager?.OverrideLevel(level);

    public void OverrideStage(int stage) => m_progressManager?.OverrideStage(stage);
}
