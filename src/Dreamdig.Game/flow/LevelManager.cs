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
        int level = Progress.GetCurrentLevel();
        int stage = Progress.GetCurrentStage();
        LevelOrderManager order = LevelOrderManager.Instance;
        string[] scenes = order.GetScenes(level, stage);
        m_loadedScenarioKey = LevelOrderManager.GetSenarioKey(level, stage);
        SceneHandler.Instance.LoadScenario(m_loadedScenarioKey, scenes, callback, resetPosition: false, keepSamePos: false);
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
