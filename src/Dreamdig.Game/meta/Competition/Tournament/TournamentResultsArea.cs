/*
 * Builds the results screen of a tournament from the manager's state. Awake registers the area
 * with the current GameTournamentManager. Start then creates one RankedPlayer per participant,
 * either from the last round's result or, when there is none, from the coming field with zero
 * points, and fills in the texts. A coroutine shows the ranking a frame later and, after one more
 * frame, marks the rows of those who went out. Only then does m_built let Update pass key presses
 * on to the manager as play or back.
 */
using System.Collections;
using System.Globalization;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXCore;

namespace HXGameplay;

/// <summary>
/// The tournament's results area, a scene of its own over the start screen: the field ranked (before a
/// round by name, after it by the round's points), each name with its badge, what the round meant, the
/// player's badge, and buttons (or Enter and Escape) to play the next round or go back.
/// </summary>
public sealed class TournamentResultsArea : Component, ITournamentResultsArea<GameTournamentCompetitor>
{
    public Text? m_title;
    public Text? m_subtitle;
    public Text? m_status;
    public Text? m_playLabel;
    public Image? m_playerBadge;
    public GameObject? m_playerBadgeGroup;
    public GameObject? m_ranking;
    public Transform? m_participants;

    public Color m_eliminatedColor = new(0.91f, 0.64f, 0.62f, 0.9f);

    /// <summary>
    /// Filled in Start from a round's result and matched by instance in MarkEliminated, so it must
    /// hold the same RankedPlayer objects that the ranking sorts.
    /// </summary>
    private readonly HashSet<RankedPlayer> m_eliminated = [];
    private GameTournamentManager? m_manager;
    private TournamentRoundResult? m_result;
    private bool m_built;

    public string TitleText => m_title != null ? m_title.text : "";

    public string SubtitleText => m_subtitle != null ? m_subtitle.text : "";

    public string StatusText => m_status != null ? m_status.text : "";

    public string PlayText => m_playLabel != null ? m_playLabel.text : "";

    /// <summary>The ranking rows have been laid out.</summary>
    public bool IsBuilt => m_built;

    protected override void Awake()
    {
        m_manager = GameTournamentManager.Current;
        m_manager?.SetResultsArea(this);
    }

    protected override void Start()
    {
        // Without a manager no participants or texts are made and the coroutine never starts, so
        // m_built stays false and Update ignores the keys.
        if (m_manager == null)
        {
            return;
        }
        m_result = m_manager.LastResult;
        if (m_result != null)
        {
            foreach (TournamentRoundResult.Entry entry in m_result.Entries)
            {
                RankedPlayer p = NewParticipant(entry.Name, entry.IsPlayer, m_manager.GetTournamentBadgeSprite(entry.BadgeID));
                p.SetPoints(entry.Points);
                if (entry.Eliminated)
                {
                    m_eliminated.Add(p);
                }
            }
        }
        else
        {
            HandleNonPlayerObjects(m_manager.GetCompetitorData<GameTournamentCompetitor>());
            // The player isn't in the competitor data and is added separately; -1 is the fallback
            // when no beaten tournament is stored.
            HandlePlayerObject(new GameTournamentCompetitor(GameTournamentManager.PLAYER_NAME, Halvix.GetInt(TournamentManagerBase.HIGHEST_BEATEN_TOURNAMENT_INDEX, -1)));
        }
        ShowTexts();
        StartCoroutine(ShowRankingOnceSorted());
    }

    /// <summary>
    /// Counterpart of SetResultsArea in Awake: the manager hears that the area is gone however the
    /// scene ends.
    /// </summary>
    protected override void OnDestroy() => m_manager?.AreaClosed();

    public void HandleNonPlayerObjects(List<GameTournamentCompetitor> objects)
    {
        foreach (GameTournamentCompetitor c in objects)
        {
            // Relies on m_manager being set, which Start has checked before calling; everyone
            // starts level on 0 points.
            NewParticipant(c.GetName(), false, m_manager!.GetTournamentBadgeSprite(c.GetBadgeID())).SetPoints(0);
        }
    }

    public void HandlePlayerObject(GameTournamentCompetitor player) =>
        NewParticipant(player.GetName(), true, m_manager!.GetTournamentBadgeSprite(player.GetBadgeID())).SetPoints(0);

    protected override void Update()
    {
        // Keys count only once the rows stand, so a press carried over from the previous screen's
        // frame can't start a round before the ranking shows. If both kinds of key go down in one
        // frame, play wins over back.
        if (!m_built)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space))
        {
            OnPlay();
        }
        else if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace))
        {
            OnBack();
        }
    }

    public void OnPlay() => m_manager?.PlayRound();

    public void OnBack() => m_manager?.CloseResultsArea();

    private RankedPlayer NewParticipant(string name, bool isPlayer, Sprite? badge)
    {
        var go = new GameObject(isPlayer ? "Player" : "Competitor");
        // Falls back to this object when no container is assigned; false keeps the local transform
        // rather than the world one.
        go.Transform.SetParent(m_participants ?? Transform, false);
        RankedPlayer p = go.AddComponent<RankedPlayer>();
        p.Init(name, isPlayer);
        p.Badge = badge;
        return p;
    }

    /// <summary>The ranking sorts at the end of the frame; the list is built from that order, not before it.</summary>
    private IEnumerator ShowRankingOnceSorted()
    {
        yield return null;
        if (m_ranking != null)
        {
            m_ranking.SetActive(true);
        }
        // The ranking was only just activated; this further frame gives it time to create the
        // cells that MarkEliminated looks up.
        yield return null;
        MarkEliminated();
        m_built = true;
    }

    /// <summary>The rows of those who went out this round: built in ranking order, so row i is the i-th ranked.</summary>
    private void MarkEliminated()
    {
        if (m_eliminated.Count == 0 || m_ranking == null)
        {
            return;
        }
        RankingCell[] rows = m_ranking.GetComponentsInChildren<RankingCell>();
        List<RankedPlayer> ranking = RankingManager.Instance.SortedPlayers;
        // Stops at the shorter of the two lists, so a ranking with fewer rows than players, or the
        // reverse, is never indexed past its end.
        for (int i = 0; i < rows.Length && i < ranking.Count; i++)
        {
            if (!m_eliminated.Contains(ranking[i]))
            {
                continue;
            }
            if (rows[i].m_background is { } background)
            {
                background.Color = m_eliminatedColor;
            }
            if (rows[i].m_pointsText is { } points)
            {
                // EliminatedRows counts rows by this "OUT" prefix, so change both together.
                points.text = "OUT · " + points.text;
            }
        }
    }

    /// <summary>How many rows are marked as out.</summary>
    public int EliminatedRows => m_ranking == null ? 0
        : m_ranking.GetComponentsInChildren<RankingCell>().Count(c => c.m_pointsText != null && c.m_pointsText.text.StartsWith("OUT", StringComparison.Ordinal));

    private void ShowTexts()
    {
        GameTournamentManager manager = m_manager!;
        int index = manager.TournamentIndex;
        // This is the manager's round to play next, used for the button; a result carries its own
        // Round for the subtitle.
        int round = manager.GetCurrentRound();
        int finalRound = manager.GetFinalRound();
        TournamentCourse course = manager.CurrentCourse;
        string stage = StageList.DisplayName(course.m_level, course.m_stage);
        // Competitors plus the player: a field of 7 reads as 8 PLAYERS.
        int players = manager.GetCompetitorData<GameTournamentCompetitor>().Count + 1;
        string title, subtitle, status, play;
        if (m_result == null)
        {
            title = Halvix.GetString(TournamentManagerBase.CURRENT_TOURNAMENT_TITLE, $"TOURNAMENT {index + 1}");
            subtitle = Inv($"{RoundName(round, finalRound)} · {players} PLAYERS · STAGE {stage}");
            status = round == finalRound
                ? "Only the fastest to the bed\nwins the badge."
                : Inv($"Beat the field to the bed:\nthe slowest {manager.GetEliminationAmount()} go out.");
            play = round == finalRound ? "PLAY FINAL" : Inv($"PLAY ROUND {round}");
        }
        else
        {
            TournamentRoundResult r = m_result;
            // Throws if the result has no player entry, so each result must include one.
            TournamentRoundResult.Entry me = r.Entries.First(e => e.IsPlayer);
            string time = float.IsFinite(me.Time) ? Inv($"{me.Time:0.00} s") : "no finish";
            // The place comes from the order of Entries, not from the ranking on screen: index 0
            // is place 1.
            int place = r.Entries.ToList().IndexOf(me) + 1;
            title = r.TournamentBeaten ? Inv($"TOURNAMENT {r.BadgeWon + 1} WON!") : Halvix.GetString(TournamentManagerBase.CURRENT_TOURNAMENT_TITLE, "TOURNAMENT");
            subtitle = Inv($"{RoundName(r.Round, r.FinalRound)} RESULTS · YOU: {time}, PLACE {place}");
            // Tested before PlayerWon, since a won final would otherwise read as going through to
            // another round.
            if (r.TournamentBeaten)
            {
                status = "The badge is yours. A new tournament awaits.";
                play = "NEXT TOURNAMENT";
            }
            else if (r.PlayerWon)
            {
                string[] outNames = [.. r.Entries.Where(e => e.Eliminated).Select(e => e.Name)];
                status = outNames.Length > 0 ? "Through! Out: " + string.Join(", ", outNames) : "Through to the next round!";
                play = round == finalRound ? "PLAY FINAL" : Inv($"PLAY ROUND {round}");
            }
            else
            {
                status = "Eliminated! A new field awaits: try the round again.";
                play = "TRY AGAIN";
            }
        }
        SetText(m_title, title);
        SetText(m_subtitle, subtitle);
        SetText(m_status, status);
        SetText(m_playLabel, play);
        Sprite? badge = manager.GetPlayersCurrentBadge();
        if (m_playerBadge != null)
        {
            m_playerBadge.Sprite = badge;
        }
        // Without a badge the whole group is hidden, not just the image left empty.
        m_playerBadgeGroup?.SetActive(badge != null);
    }

    /// <summary>
    /// RoundName(1, 3) gives "ROUND 1 OF 3" and RoundName(3, 3) gives "FINAL".
    /// </summary>
    private static string RoundName(int round, int finalRound) => round == finalRound ? "FINAL" : Inv($"ROUND {round} OF {finalRound}");

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is fixed, so 9.5 s reads
    /// "9.50" even where the system writes a decimal comma.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.text = value;
        }
    }
}
