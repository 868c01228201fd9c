using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXCore;

namespace HXGameplay;

/// <summary>
/// The base of a game's tournament: rounds against computer competitors, kept in the tournament bucket so
/// any number of managers see one tournament and it survives restarts. A game-side subclass decides how a
/// new tournament is set up (round count, eliminations, competitor count).
/// </summary>
public class TournamentManagerBase : Component
{
    public const string TOURNAMENT_AREA_KEY = "TOURNAMENT_AREA_KEY";

    public const string CURRENT_TOURNAMENT_INDEX = "CURRENT_TOURNAMENT_INDEX";
    public const string HIGHEST_BEATEN_TOURNAMENT_INDEX = "HIGHEST_BEATEN_TOURNAMENT_INDEX";
    public const string CURRENT_TOURNAMENT_TITLE = "CURRENT_TOURNAMENT_TITLE";
    public const string CURRENT_TOURNAMENT_ELIMINATION_AMOUNT = "CURRENT_TOURNAMENT_ELIMINATION_AMOUNT";
    public const string CURRENT_TOURNAMENT_CURRENT_ROUND = "CURRENT_TOURNAMENT_CURRENT_ROUND";
    public const string CURRENT_TOURNAMENT_FINAL_ROUND = "CURRENT_TOURNAMENT_FINAL_ROUND";
    public const string CURRENT_TOURNAMENT_COMPETITORS = "CURRENT_TOURNAMENT_COMPETITORS";

    public SceneReference? m_resultsAreaScene;
    public float m_competitorBadgePercentage = 0.5f;
    public List<Sprite> m_tournamentBadges = [];
    public Component? m_resultsAreaComponent;
    public bool m_isActive;
    public object? m_resultsArea;
    public int m_loopIndex;

    /// <summary>The last manager created in this runtime.</summary>
    public static TournamentManagerBase? Instance => EngineRuntime.CurrentOrNull?.Local<Slot>().Manager;

    public bool IsActive => m_isActive;

    protected override void Awake()
    {
        Runtime.Local<Slot>().Manager = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        Slot slot = Runtime.Local<Slot>();
        if (slot.Manager == this)
        {
            slot.Manager = null;
        }
    }

    /// <summary>Saves the store when active and the final round is reached (or when forced); writes no tournament data itself.</summary>
    public virtual void PopulateNewTournamentData(bool forceOverwrite)
    {
        if (m_isActive && (GetCurrentRound() == GetFinalRound() || forceOverwrite))
        {
            Halvix.Save();
        }
    }

    /// <summary>Replaces the stored competitors with <paramref name="competitorCount"/> freshly named ones.</summary>
    public virtual void SetupCompetitors(int competitorCount)
    {
        var competitors = new List<TournamentCompetitorBase>(competitorCount);
        for (int i = 0; i < competitorCount; i++)
        {
            competitors.Add(new TournamentCompetitorBase(RandomAINameManager.GetRandomName(), GetRandomTournamentBadgeID()));
        }
        Halvix.SetList(CURRENT_TOURNAMENT_COMPETITORS, competitors);
    }

    /// <summary>
    /// Ends a round. A failure keeps the round and renames every competitor. A win of the final round beats
    /// the tournament (true); any other win moves to the next round.
    /// </summary>
    public virtual bool CheckTournamentComplete<T>(bool playerFailed, bool saveData, bool generateNewTournament)
        where T : TournamentCompetitorBase
    {
        if (playerFailed)
        {
            SetupCompetitors(GetCompetitorData<T>().Count);
            return false;
        }

        int index = Halvix.GetInt(CURRENT_TOURNAMENT_INDEX, 0);
        bool beaten = IsFinalRound();
        if (beaten)
        {
            if (Halvix.GetInt(HIGHEST_BEATEN_TOURNAMENT_INDEX, -1) < index)
            {
                Halvix.SetInt(HIGHEST_BEATEN_TOURNAMENT_INDEX, index);
            }
            Halvix.SetInt(CURRENT_TOURNAMENT_INDEX, index + 1);
            if (generateNewTournament)
            {
                PopulateNewTournamentData(false);
            }
        }
        else
        {
            Halvix.SetInt(CURRENT_TOURNAMENT_CURRENT_ROUND, GetCurrentRound() + 1);
        }

        if (saveData)
        {
            Halvix.Save();
        }
        return beaten;
    }

    /// <summary>A badge index when a uniform draw reaches the badge threshold, else -1.</summary>
    public int GetRandomTournamentBadgeID() =>
        GameRandom.Value >= m_competitorBadgePercentage ? GameRandom.Range(0, m_tournamentBadges.Count) : -1;

    public Sprite? GetPlayersCurrentBadge() => GetTournamentBadgeSprite(Halvix.GetInt(HIGHEST_BEATEN_TOURNAMENT_INDEX, -1));

    public bool HasActiveTournament() => GetCompetitorData<TournamentCompetitorBase>().Count > 1;

    /// <summary>
    /// The stored competitors. A stored list that cannot be read counts as empty (so a new tournament
    /// starts); its text is first kept aside under the key with ".corrupt" added, and logged once.
    /// </summary>
    public List<T> GetCompetitorData<T>()
        where T : TournamentCompetitorBase
    {
        List<T> competitors = Halvix.GetList<T>(CURRENT_TOURNAMENT_COMPETITORS);
        if (competitors.Count == 0)
        {
            KeepUnreadableCompetitorsAside();
        }
        return competitors;
    }

    public int GetEliminationAmount() => Halvix.GetInt(CURRENT_TOURNAMENT_ELIMINATION_AMOUNT, 0);

    public int GetCurrentRound() => Halvix.GetInt(CURRENT_TOURNAMENT_CURRENT_ROUND, 1);

    public int GetFinalRound() => Halvix.GetInt(CURRENT_TOURNAMENT_FINAL_ROUND, 1);

    public bool IsFinalRound() => GetCurrentRound() == GetFinalRound();

    /// <summary>Removes the first stored competitor with the same name and badge; stores the list either way.</summary>
    public void RemoveCompetitor<T>(T competitor)
        where T : TournamentCompetitorBase
    {
        List<T> competitors = GetCompetitorData<T>();
        int at = competitors.FindIndex(c =>
            string.Equals(c.GetName(), competitor.GetName(), StringComparison.Ordinal) && c.GetBadgeID() == competitor.GetBadgeID());
        if (at >= 0)
        {
            competitors.RemoveAt(at);
        }
        Halvix.SetList(CURRENT_TOURNAMENT_COMPETITORS, competitors);
    }

    /// <summary>None for -1 (or no badges); past the last badge the badges come round again.</summary>
    public Sprite? GetTournamentBadgeSprite(int index) =>
        index < 0 || m_tournamentBadges.Count == 0 ? null : m_tournamentBadges[index % m_tournamentBadges.Count];

    public Sprite? GetCurrentTournamentSprite() => GetTournamentBadgeSprite(Halvix.GetInt(CURRENT_TOURNAMENT_INDEX, 0));

    public string? GetCurrentTournamentClientID() => null;

    public T GetResultsArea<T>() => m_resultsAreaComponent is T area
        ? area
        : throw new InvalidOperationException($"the tournament results area is {m_resultsAreaComponent?.GetType().Name ?? "not set"}, not {typeof(T).Name}");

    public void SetResultsArea<T>(T component)
        where T : Component => m_resultsAreaComponent = component;

    public void LoadTournamentArea(Action? callback)
    {
        string scene = m_resultsAreaScene?.GetName()
            ?? throw new InvalidOperationException("the tournament manager has no results area scene");
        SceneHandler.Instance.LoadScenario(TOURNAMENT_AREA_KEY, scene, callback);
    }

    public void UnloadTournamentArea(Action? callback) => SceneHandler.Instance.UnloadScenario(TOURNAMENT_AREA_KEY, callback);

    private static void KeepUnreadableCompetitorsAside()
    {
        string text = Halvix.GetString(CURRENT_TOURNAMENT_COMPETITORS, "");
        if (text.Length == 0 || SaveDataJson.TryReadList<TournamentCompetitorBase>(text, out _)
            || Halvix.GetString(CURRENT_TOURNAMENT_COMPETITORS, "", SaveDataManager.CORRUPT_SUFFIX) == text)
        {
            return;
        }
        Halvix.SetString(CURRENT_TOURNAMENT_COMPETITORS, text, SaveDataManager.CORRUPT_SUFFIX);
        DebugLog.Log($"stored tournament competitors cannot be read; a new tournament starts, the stored text is kept under {CURRENT_TOURNAMENT_COMPETITORS}{SaveDataManager.CORRUPT_SUFFIX}");
    }

    private sealed class Slot
    {
        public TournamentManagerBase? Manager;
    }
}
