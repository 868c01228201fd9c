using Dreamdig.Engine;
using HXCore;

namespace HXGameplay;

/// <summary>
/// Debug aid: on the first scene load after the level order exists, jumps the progress keeper to the
/// first (level, stage) whose scenes include <c>debugScene</c>, then removes itself. When the game's own
/// level manager is present it drives the order itself, so the overrider leaves the position alone.
/// </summary>
public sealed class LevelStageOverrider : Component
{
    [SerializeField] private string? debugScene = null;
    private bool m_subscribed;

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        EngineRuntime.Current.Scenes.SceneLoaded += OnSceneLoaded;
        m_subscribed = true;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void OnSceneLoaded(Scene scene)
    {
        if (!LevelOrderManager.Exist)
        {
            return;
        }
        Unsubscribe();
        if (!LevelManager.Exist)
        {
            OverrideToDebugScene();
        }
        Destroy(GameObject);
    }

    private void OverrideToDebugScene()
    {
        if (string.IsNullOrEmpty(debugScene))
        {
            return;
        }
        LevelOrderManager order = LevelOrderManager.Instance;
        int levelCount = order.GetlevelCount();
        for (int level = 0; level < levelCount; level++)
        {
            int stageCount = order.GetStageCount(level);
            for (int stage = 0; stage < stageCount; stage++)
            {
                if (Array.IndexOf(order.GetScenes(level, stage), debugScene) >= 0)
                {
                    Umbrella.GameCore.ProgressManager.OverrideLevel(level);
                    Umbrella.GameCore.ProgressManager.OverrideStage(stage);
                    return;
                }
            }
        }
    }

    private void Unsubscribe()
    {
        if (m_subscribed)
        {
            EngineRuntime.Current.Scenes.SceneLoaded -= OnSceneLoaded;
            m_subscribed = false;
        }
    }
}
