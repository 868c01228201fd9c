using System.Globalization;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXCore;

namespace HXGameplay;

/// <summary>
/// The game's tournament: a field of computer competitors raced over rounds on one stage of the level
/// list (the tournament's course), the slowest eliminated each round and the final won by the fastest.
/// A round is the real stage played against the clock; the field's times come from each competitor's
/// seeded pace around the course's par time. The player's place in the campaign is kept while a round
/// runs and given back afterwards, even across a quit mid-round.
/// </summary>
public sealed class GameTournamentManager : TournamentManagerBase
{
    public const string TOURNAMENT_RETURN_LEVEL = "TOURNAMENT_RETURN_LEVEL";
    public const string TOURNAMENT_RETURN_STAGE = "TOURNAMENT_RETURN_STAGE";

    public List<TournamentCourse> m_courses = [];
    public int m_playerStartAmount = 8;
    public int m_playersEliminatedPerRound = 2;
    public int m_numberOfRounds = 3;

    private bool m_roundPending;
    private bool m_showResultsOnLoad;
    private bool m_areaOpen;

    /// <summary>The game's tournament manager in this runtime, or null when none runs.</summary>
    public static GameTournamentManager? Current => Instance as GameTournamentManager;

    /// <summary>How the last round went; null before any round of this run.</summary>
    public TournamentRoundResult? LastResult { get; private set; }

    /// <summary>The results area is on screen: the start screen under it leaves the keys and presses to it.</summary>
    public bool IsResultsAreaOpen => m_areaOpen;

    public int TournamentIndex => Halvix.GetInt(CURRENT_TOURNAMENT_INDEX, 0);

    public TournamentCourse CurrentCourse => m_courses.Count > 0
        ? m_courses[TournamentIndex % m_courses.Count]
        : throw new InvalidOperationException("the tournament has no courses");

    protected override void Awake()
    {
        base.Awake();
        if (m_courses.Count == 0)
        {
            throw new InvalidOperationException($"GameTournamentManager on '{GameObject.HierarchyPath}' needs m_courses, the stages it is held on");
        }
        GameplayEvents.LevelLoadedEvent += GameplayEvents_LevelLoadedEvent;
        GiveBackInterruptedRound();
    }

    protected override void OnDestroy()
    {
        GameplayEvents.LevelLoadedEvent -= GameplayEvents_LevelLoadedEvent;
        base.OnDestroy();
    }

    /// <summary>Sets up the next tournament (after the first, the one after the tournament just beaten) at its first round.</summary>
    public override void PopulateNewTournamentData(bool forceOverwrite)
    {
        StartNewTournament();
        base.PopulateNewTournamentData(forceOverwrite);
    }

    /// <summary>Makes sure a tournament is running: a new one when the store holds none (or only a damaged one).</summary>
    public void EnsureTournament()
    {
        if (!HasActiveTournament())
        {
            StartNewTournament();
            Halvix.Save();
        }
    }

    /// <summary>From the start screen: the standings before the next round.</summary>
    public void OpenTournament()
    {
        EnsureTournament();
        LastResult = null;
        ShowResultsArea();
    }

    public void ShowResultsArea()
    {
        if (!m_areaOpen)
        {
            m_areaOpen = true;
            LoadTournamentArea(null);
        }
    }

    public void CloseResultsArea()
    {
        if (m_areaOpen)
        {
            UnloadTournamentArea(() => m_areaOpen = false);
        }
    }

    /// <summary>Leaves the campaign's stage for the course and plays the current round on it.</summary>
    public void PlayRound()
    {
        EnsureTournament();
        if (Halvix.GetInt(TOURNAMENT_RETURN_LEVEL, -1) < 0)
        {
            Halvix.SetInt(TOURNAMENT_RETURN_LEVEL, Progress.GetCurrentLevel());
            Halvix.SetInt(TOURNAMENT_RETURN_STAGE, Progress.GetCurrentStage());
            Halvix.Save();
        }
        LastResult = null;
        m_roundPending = true;
        CloseResultsArea();
        TournamentCourse course = CurrentCourse;
        DebugLog.Log(string.Create(CultureInfo.InvariantCulture,
            $"tournament {TournamentIndex + 1} round {GetCurrentRound()} of {GetFinalRound()} on stage {StageList.DisplayName(course.m_level, course.m_stage)}"));
        GameManager.Instance.PlayStage(course.m_level, course.m_stage);
    }

    /// <summary>
    /// Settles the current round with the player's time to the goal (null when the player did not make
    /// it): eliminations, the next round or the tournament beaten, or a lost round kept for another try.
    /// </summary>
    public TournamentRoundResult ResolveRound(float? playerTime)
    {
        int index = TournamentIndex;
        int round = GetCurrentRound();
        int finalRound = GetFinalRound();
        bool final = IsFinalRound();
        float par = CurrentCourse.m_parTime;
        List<GameTournamentCompetitor> competitors = GetCompetitorData<GameTournamentCompetitor>();

        var times = competitors.Select(c => (Competitor: (GameTournamentCompetitor?)c, Time: c.RoundTime(par, index, round, finalRound))).ToList();
        times.Add((null, playerTime ?? float.PositiveInfinity));
        // The player keeps a tie, as in the ranking.
        times.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : (a.Competitor == null ? -1 : b.Competitor == null ? 1 : 0));
        int survivors = final ? 1 : Math.Max(1, times.Count - GetEliminationAmount());
        int playerPlace = times.FindIndex(t => t.Competitor == null);
        bool won = playerTime != null && playerPlace < survivors;

        var entries = new List<TournamentRoundResult.Entry>(times.Count);
        for (int i = 0; i < times.Count; i++)
        {
            (GameTournamentCompetitor? c, float time) = times[i];
            bool out_ = i >= survivors;
            entries.Add(new TournamentRoundResult.Entry(c?.GetName() ?? PLAYER_NAME, c?.GetBadgeID() ?? Halvix.GetInt(HIGHEST_BEATEN_TOURNAMENT_INDEX, -1),
                c == null, time, ScoreFor(time, par), out_));
            if (won && !final && out_ && c != null)
            {
                RemoveCompetitor(c);
            }
        }

        bool beaten = false;
        if (won)
        {
            beaten = CheckTournamentComplete<GameTournamentCompetitor>(false, true, true);
        }
        else
        {
            CheckTournamentComplete<GameTournamentCompetitor>(true, false, false);
            Halvix.Save();
        }
        string how = playerTime is float t
            ? string.Create(CultureInfo.InvariantCulture, $"the player's time {t:0.00} s, place {playerPlace + 1} of {times.Count}")
            : "the player did not finish";
        DebugLog.Log($"tournament {index + 1} round {round}: {how}; "
            + (beaten ? "tournament beaten" : won ? "through to the next round" : "eliminated, the round is played again"));
        return new TournamentRoundResult
        {
            Round = round,
            FinalRound = finalRound,
            PlayerWon = won,
            TournamentBeaten = beaten,
            BadgeWon = beaten ? index : -1,
            Entries = entries,
        };
    }

    /// <summary>Called by the round when it is over: back to the campaign's stage, with the results shown over it.</summary>
    public void EndRound(TournamentRoundResult result)
    {
        LastResult = result;
        m_showResultsOnLoad = true;
        int level = Halvix.GetInt(TOURNAMENT_RETURN_LEVEL, -1);
        int stage = Halvix.GetInt(TOURNAMENT_RETURN_STAGE, 0);
        ForgetReturnPosition();
        Halvix.Save();
        GameManager.Instance.PlayStage(Math.Max(level, 0), level < 0 ? 0 : stage);
    }

    /// <summary>A round left without a result (the stage was reset or left): the campaign's place comes back, nothing else changes.</summary>
    public void AbandonRound()
    {
        int level = Halvix.GetInt(TOURNAMENT_RETURN_LEVEL, -1);
        if (level >= 0)
        {
            Progress.OverrideLevel(level);
            Progress.OverrideStage(Halvix.GetInt(TOURNAMENT_RETURN_STAGE, 0));
            ForgetReturnPosition();
            Halvix.Save();
        }
    }

    /// <summary>Points for a time to the goal: 1000 at par, more for faster; none for no finish.</summary>
    public static int ScoreFor(float time, float parTime) =>
        float.IsFinite(time) && time > 0f ? (int)MathF.Round(1000f * parTime / time) : 0;

    public const string PLAYER_NAME = "YOU";

    /// <summary>The stage's place in the level list, counted from 0 over every level: the ghosts' level id.</summary>
    public static int CourseId(TournamentCourse course)
    {
        int id = course.m_stage;
        for (int level = 0; level < course.m_level; level++)
        {
            id += LevelOrderManager.Instance.GetStageCount(level);
        }
        return id;
    }

    /// <summary>The results area went (its scene unloaded).</summary>
    public void AreaClosed() => m_areaOpen = false;

    private static ProgressManagerAccess Progress => Umbrella.GameCore.ProgressManager;

    private void StartNewTournament()
    {
        int index = TournamentIndex;
        Halvix.SetString(CURRENT_TOURNAMENT_TITLE, string.Create(CultureInfo.InvariantCulture, $"TOURNAMENT {index + 1}"));
        Halvix.SetInt(CURRENT_TOURNAMENT_ELIMINATION_AMOUNT, m_playersEliminatedPerRound);
        Halvix.SetInt(CURRENT_TOURNAMENT_FINAL_ROUND, Math.Max(1, m_numberOfRounds));
        Halvix.SetInt(CURRENT_TOURNAMENT_CURRENT_ROUND, 1);
        // Each tournament's field is its own but the same on every machine.
        RandomAINameManager.ShuffleList(index + 1);
        SetupCompetitors(Math.Max(1, m_playerStartAmount - 1));
    }

    private static void ForgetReturnPosition()
    {
        Halvix.SetInt(TOURNAMENT_RETURN_LEVEL, -1);
        Halvix.SetInt(TOURNAMENT_RETURN_STAGE, 0);
    }

    /// <summary>A quit in the middle of a round left the progress on the course: the campaign's place comes back before its stage loads.</summary>
    private void GiveBackInterruptedRound()
    {
        if (Halvix.GetInt(TOURNAMENT_RETURN_LEVEL, -1) >= 0)
        {
            DebugLog.Log("a tournament round was left unfinished; back to the campaign's stage");
            AbandonRound();
        }
    }

    private void GameplayEvents_LevelLoadedEvent()
    {
        if (m_roundPending)
        {
            m_roundPending = false;
            World? world = GameManager.Instance.CurrentWorld;
            if (world != null)
            {
                var round = new GameObject("TournamentRound");
                Runtime.Scenes.MoveGameObjectToScene(round, world.GameObject.Scene!);
                round.AddComponent<TournamentRound>().Begin(this, CurrentCourse);
            }
        }
        else if (m_showResultsOnLoad)
        {
            m_showResultsOnLoad = false;
            ShowResultsArea();
        }
    }
}
