using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXCore;
using HXUserInterface;

namespace HXGameplay;

/// <summary>
/// Carries a stage from loading to completion: loads the current stage, switches the full-screen
/// screens, tells the progress keeper when a stage starts, is completed or failed, and announces each
/// milestone on the gameplay event hub.
/// </summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    [SerializeField] private Canvas? m_canvas = null;
    private World? m_currentLevelWorld;

    /// <summary>The loaded stage's world; absent before the first stage and while it is being replaced.</summary>
    public World? CurrentWorld => m_currentLevelWorld != null ? m_currentLevelWorld : null;

    /// <summary>The zero-based current level; screens add 1 for display.</summary>
    public int CurrentLevelNumber => Progress.GetCurrentLevel();

    private static ProgressManagerAccess Progress => Umbrella.GameCore.ProgressManager;

    protected override void Init()
    {
        GameplayEvents.ResetLevel += GameplayEvents_ResetLevel;
        if (m_canvas == null)
        {
            throw new InvalidOperationException($"GameManager on '{GameObject.HierarchyPath}' needs m_canvas, the root canvas");
        }
        ScreenManager.Instance.SetRootCanvas(m_canvas);
        GameScreenManager.PushScreen(GameScreenManager.ScreenID.START_SCREEN, false);
    }

    protected override void Start()
    {
        if (LevelManager.Exist)
        {
            LevelManager.Instance.LoadCurrentStage(OnStageLoaded);
        }
        Umbrella.Core.TryShowIDFAUsingTimeBomb(null);
    }

    protected override void OnDestroy()
    {
        GameplayEvents.ResetLevel -= GameplayEvents_ResetLevel;
        base.OnDestroy();
    }

    public void StartGame()
    {
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAME_SCREEN, false);
        Progress.StartStage(-1);
        GameplayEvents.SendGameStartedEvent();
    }

    public void StageComplete()
    {
        LevelManager levels = LevelManager.Instance;
        bool lastStage = levels.IsLastStage();
        Progress.CompleteStage(levels.CurrentLevelSize(), -1, -1);
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
        if (lastStage)
        {
            GameplayEvents.SendLevelCompleteEvent();
        }
        GameplayEvents.SendStageCompleteEvent();
    }

    public void GameOver()
    {
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAME_OVER, false);
        Progress.FailStage(-1, -1);
        GameplayEvents.SendGameOverEvent();
    }

    /// <summary>Unloads the stage and, a frame later, loads the stage the progress keeper points at now.</summary>
    public void Restart()
    {
        if (LevelManager.Exist)
        {
            LevelManager.Instance.UnloadLastStage(OnStageUnloaded);
        }
        GameplayEvents.SendRestartGameEvent();
    }

    public void AssignActiveScene(int activeLevelIndex)
    {
        string scene = LevelOrderManager.Instance.GetScenes(Progress.GetCurrentLevel(), 0)[activeLevelIndex];
        EngineRuntime.Current.Scenes.SetActiveScene(scene);
    }

    private void OnStageLoaded()
    {
        m_currentLevelWorld = FindObjectOfType<World>();
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        GameplayEvents.SendLevelLoadedEvent();
    }

    private void OnStageUnloaded() => LevelManager.Instance.LoadCurrentStage(OnStageLoaded);

    private void GameplayEvents_ResetLevel() => Restart();
}
