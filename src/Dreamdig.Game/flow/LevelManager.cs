using Dreamdig.Engine;
using HXCore;

namespace HXGameplay;

/// <summary>Loads the progress keeper's current stage through the scene loader, and unloads it again.</summary>
public sealed class LevelManager : MonoSingleton<LevelManager>
{
    private string? m_loadedScenarioKey;

    public string? LoadedScenarioKey => m_loadedScenarioKey;

    private static ProgressManagerAccess Progress => Umbrella.GameCore.ProgressManager;

    public void LoadCurrentStage(Action? callback)
    {
        KeepProgressInsideTheLevels();
        int level = Progress.GetCurrentLevel();
        int stage = Progress.GetCurrentStage();
        LevelOrderManager order = LevelOrderManager.Instance;
        string[] scenes = order.GetScenes(level, stage);
        m_loadedScenarioKey = LevelOrderManager.GetSenarioKey(level, stage);
        SceneHandler.Instance.LoadScenario(m_loadedScenarioKey, scenes, callback, resetPosition: false, keepSamePos: false);
    }

    /// <summary>
    /// A stored position outside the authored levels (an edited save, or a list that got shorter in an
    /// update) would fail every load, and every boot, for good: it moves to the nearest stage that exists,
    /// with one line in the log, and play goes on from there.
    /// </summary>
    private static void KeepProgressInsideTheLevels()
    {
        int level = Progress.GetCurrentLevel();
        int stage = Progress.GetCurrentStage();
        int validLevel = Math.Max(level, 0);
        int stageCount = LevelOrderManager.Instance.GetStageCount(validLevel);
        int validStage = Math.Clamp(stage, 0, Math.Max(stageCount - 1, 0));
        if (validLevel == level && validStage == stage)
        {
            return;
        }
        DebugLog.LogWarning($"saved position level {level}, stage {stage} is not among the authored stages; playing level {validLevel}, stage {validStage}");
        Progress.OverrideLevel(validLevel);
        Progress.OverrideStage(validStage);
    }

    /// <summary>Unloads the stage loaded last; before any load there is nothing to unload and no callback.</summary>
    public void UnloadLastStage(Action? callback)
    {
        if (string.IsNullOrEmpty(m_loadedScenarioKey))
        {
            return;
        }
        SceneHandler.Instance.UnloadScenario(m_loadedScenarioKey, callback);
    }

    public bool IsLastStage() =>
        LevelOrderManager.Instance.GetStageCount(Progress.GetCurrentLevel()) == Progress.GetCurrentStage() + 1;

    public int CurrentLevelSize() => LevelOrderManager.Instance.GetStageCount(Progress.GetCurrentLevel());

    public int ReturnCurrentlevel() => Progress.GetCurrentLevel();
}
