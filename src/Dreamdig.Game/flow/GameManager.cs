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
    private bool m_playing;
    private bool m_won;
    private bool m_completed;
    private bool m_failed;
    private int m_attempt;
    private bool m_attemptStarted;
    private int m_starsTaken;
    private int m_starsInStage;

    /// <summary>The loaded stage's world; absent before the first stage and while it is being replaced.</summary>
    public World? CurrentWorld => m_currentLevelWorld != null ? m_currentLevelWorld : null;

    /// <summary>The zero-based current level; screens add 1 for display.</summary>
    public int CurrentLevelNumber => Progress.GetCurrentLevel();

    /// <summary>Between the start of play and its end (won, lost or reset): the only time the player digs.</summary>
    public bool IsPlaying => m_playing;

    /// <summary>A goal of this attempt has been reached: the win stands whatever the player presses next.</summary>
    public bool StageWon => m_won;

    /// <summary>Play has started on the loaded stage (it may be won or lost since): leaving it means reloading it.</summary>
    public bool AttemptStarted => m_attemptStarted;

    /// <summary>Stars taken in this attempt, and how many the stage had when play started.</summary>
    public int StarsTaken => m_starsTaken;

    public int StarsInStage => m_starsInStage;

    /// <summary>Counts the attempts at stages: a routine started in one attempt can tell it has been left behind.</summary>
    public int Attempt => m_attempt;

    private static ProgressManagerAccess Progress => Umbrella.GameCore.ProgressManager;

    protected override void Init()
    {
        if (m_canvas == null)
        {
            throw new InvalidOperationException($"GameManager on '{GameObject.HierarchyPath}' needs m_canvas, the root canvas");
        }
        GameplayEvents.ResetLevel += GameplayEvents_ResetLevel;
        GameplayEvents.GoalReachedEvent += GameplayEvents_GoalReachedEvent;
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

    /// <summary>
    /// Between a stage going and the next one being loaded there is nothing to show: the window keeps its
    /// last picture instead of flashing an empty sky.
    /// </summary>
    protected override void Update() => Runtime.HoldPicture = LevelManager.Exist && CurrentWorld == null;

    protected override void OnDestroy()
    {
        GameplayEvents.ResetLevel -= GameplayEvents_ResetLevel;
        GameplayEvents.GoalReachedEvent -= GameplayEvents_GoalReachedEvent;
        base.OnDestroy();
    }

    public void StartGame()
    {
        m_playing = true;
        m_attemptStarted = true;
        m_starsTaken = 0;
        m_starsInStage = FindObjectsOfType<Dreamdig.Game.Characters.Star>().Count;
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAME_SCREEN, false);
        Progress.StartStage(-1);
        GameplayEvents.SendGameStartedEvent();
    }

    /// <summary>Once per attempt: a reached goal completes the stage, and a second call (the goal's own, after a skipped celebration) does nothing.</summary>
    public void StageComplete()
    {
        if (m_completed)
        {
            return;
        }
        m_completed = true;
        m_playing = false;
        // A tournament round's win is the round's to settle: the campaign does not move on.
        if (TournamentRound.Running is { } round)
        {
            round.StageComplete();
            return;
        }
        StageRecords.RecordWin(Progress.GetCurrentLevel(), Progress.GetCurrentStage(), m_starsTaken);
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

    /// <summary>The attempt is lost: the game-over screen offers to try again. A won or already lost attempt cannot be lost.</summary>
    public void GameOver()
    {
        if (m_won || m_completed || m_failed)
        {
            return;
        }
        m_failed = true;
        m_playing = false;
        if (TournamentRound.Running is { } round)
        {
            round.StageFailed();
            return;
        }
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAME_OVER, false);
        Progress.FailStage(-1, -1);
        GameplayEvents.SendGameOverEvent();
    }

    /// <summary>A star of this attempt was taken.</summary>
    public void StarTaken()
    {
        if (m_playing)
        {
            m_starsTaken++;
        }
    }

    /// <summary>Leaves whatever is loaded for the start screen of (level, stage), zero-based, as the level select does.</summary>
    public void PlayStage(int level, int stage)
    {
        Progress.OverrideLevel(level);
        Progress.OverrideStage(stage);
        GameplayEvents.SendResetLevelEvent();
    }

    /// <summary>Unloads the stage and, a frame later, loads the stage the progress keeper points at now.</summary>
    public void Restart()
    {
        ForgetAttempt();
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
        // A tap before the first stage had loaded started play on no stage: the start screen coming back begins
        // the attempt afresh, so the stage's devices wait for the next tap rather than run behind it.
        m_playing = false;
        m_attemptStarted = false;
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        GameplayEvents.SendLevelLoadedEvent();
    }

    private void OnStageUnloaded() => LevelManager.Instance.LoadCurrentStage(OnStageLoaded);

    private void ForgetAttempt()
    {
        m_attempt++;
        m_playing = false;
        m_attemptStarted = false;
        m_won = false;
        m_completed = false;
        m_failed = false;
    }

    private void GameplayEvents_ResetLevel() => Restart();

    private void GameplayEvents_GoalReachedEvent()
    {
        m_won = true;
        m_playing = false;
    }
}
