using System.Collections;
using System.Globalization;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Game.Characters;

namespace HXGameplay;

/// <summary>
/// One tournament round on its stage: starts play, times the player to the goal, lets the field finish at
/// their seeded times on the live ranking, records the player's run as a ghost and replays the best
/// earlier run of the stage beside it. It lives in the stage's scene, so leaving the stage ends it.
/// </summary>
public sealed class TournamentRound : Component
{
    public const string LIVE_RANKING_TEMPLATE = "Prefabs/Tournament/LiveRanking";
    public const string GHOST_CHARACTER_TEMPLATE = "Prefabs/Tournament/GhostCharacter";
    public const string GHOST_BALL_TEMPLATE = "Prefabs/Tournament/GhostBall";

    /// <summary>Ghost event: a star was taken in that interval.</summary>
    public const int EVENT_STAR = 0;

    /// <summary>Ghost metadata: the recorded object's scale (a ball's size).</summary>
    public const int METADATA_SCALE = 0;

    private readonly List<Runner> m_field = [];
    private GameTournamentManager? m_manager;
    private TournamentCourse? m_course;
    private RankedPlayer? m_player;
    private TournamentHud? m_hud;
    private Pawn? m_pawn;
    private Ball? m_ball;
    private int m_courseId;
    private int m_round;
    private int m_finalRound;
    private int m_survivors;
    private int m_finished;
    private int m_starsSeen;
    private float m_startTime;
    private float? m_playerTime;
    private bool m_running;
    private bool m_over;

    /// <summary>The round being played in a loaded stage, or null.</summary>
    public static TournamentRound? Running => FindObjectOfType<TournamentRound>() is { m_over: false } round ? round : null;

    /// <summary>Seconds since the start of play, frozen at the goal.</summary>
    public float Elapsed => m_playerTime ?? (m_running ? Time.TimeSinceLevelLoad - m_startTime : 0f);

    /// <summary>The ghost replaying an earlier run, or null when the stage had none.</summary>
    public GhostPlayer? Ghost { get; private set; }

    public int Round => m_round;

    public int FinalRound => m_finalRound;

    public void Begin(GameTournamentManager manager, TournamentCourse course)
    {
        m_manager = manager;
        m_course = course;
        m_courseId = GameTournamentManager.CourseId(course);
        m_round = manager.GetCurrentRound();
        m_finalRound = manager.GetFinalRound();
        StartCoroutine(StartPlayNextFrame());
    }

    protected override void Awake()
    {
        GameplayEvents.GoalReachedEvent += GameplayEvents_GoalReachedEvent;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GoalReachedEvent -= GameplayEvents_GoalReachedEvent;
        if (GhostManager.Exist && GhostManager.Instance.IsRecording && !m_over)
        {
            GhostManager.Instance.PauseRecording();
        }
        if (!m_over && m_manager)
        {
            m_manager!.AbandonRound();
        }
    }

    /// <summary>The stage's win, 2 s after the goal: the round is settled instead of the campaign moving on.</summary>
    public void StageComplete() => Settle(m_playerTime);

    /// <summary>The stage was lost (the character died, say): the round is lost.</summary>
    public void StageFailed() => Settle(null);

    private IEnumerator StartPlayNextFrame()
    {
        // The stage's own level-loaded listeners run first (camera bounds, placed clips).
        yield return null;
        m_pawn = FindObjectsOfType<Pawn>().FirstOrDefault();
        m_ball = m_pawn == null ? FindObjectsOfType<Ball>().FirstOrDefault() : null;
        SpawnField();
        SpawnGhost();
        GameManager.Instance.StartGame();
        DebugLog.Log(string.Create(CultureInfo.InvariantCulture, $"tournament round {m_round} starts at frame {Time.FrameCount}"));
        m_startTime = Time.TimeSinceLevelLoad;
        m_running = true;
        m_starsSeen = GameManager.Instance.StarsTaken;
        (Vector3 pos, Quaternion rot) = TrackedPose();
        GhostManager ghosts = GhostManager.Instance;
        ghosts.StartRecording(pos, rot);
        if (m_ball != null)
        {
            ghosts.AddMetadata(METADATA_SCALE, m_ball.Transform.LossyScale);
        }
    }

    protected override void Update()
    {
        if (!m_running || m_over)
        {
            return;
        }
        float elapsed = Elapsed;
        if (m_playerTime == null)
        {
            (Vector3 pos, Quaternion rot) = TrackedPose();
            GhostManager.Instance.Record(pos, rot);
            if (GameManager.Instance.StarsTaken > m_starsSeen)
            {
                m_starsSeen = GameManager.Instance.StarsTaken;
                GhostManager.Instance.RecordEvent(EVENT_STAR);
            }
            foreach (Runner runner in m_field)
            {
                if (!runner.Finished && runner.Time <= elapsed)
                {
                    runner.Finished = true;
                    runner.Player.SetPoints(GameTournamentManager.ScoreFor(runner.Time, m_course!.m_parTime));
                    m_finished++;
                }
            }
            // Once the places that go through are all taken, the player cannot make it this round.
            if (m_finished >= m_survivors)
            {
                Settle(null);
                return;
            }
        }
        if (m_hud != null)
        {
            m_hud.Show(m_round, m_finalRound, elapsed);
        }
    }

    /// <summary>What the ghost follows: the character's hips, or the ball.</summary>
    private (Vector3, Quaternion) TrackedPose()
    {
        if (m_pawn != null)
        {
            Dreamdig.Engine.Physics.Rigidbody? hips = m_pawn.m_hipsRigidbody;
            return hips != null ? (hips.Position, hips.Rotation) : (m_pawn.HipsPosition(), m_pawn.Transform.Rotation);
        }
        if (m_ball != null)
        {
            return (m_ball.Transform.Position, m_ball.Transform.Rotation);
        }
        return (Transform.Position, Quaternion.Identity);
    }

    private void SpawnField()
    {
        int index = m_manager!.TournamentIndex;
        List<GameTournamentCompetitor> competitors = m_manager.GetCompetitorData<GameTournamentCompetitor>();
        m_survivors = m_manager.IsFinalRound() ? 1 : Math.Max(1, competitors.Count + 1 - m_manager.GetEliminationAmount());
        foreach (GameTournamentCompetitor c in competitors)
        {
            RankedPlayer player = NewParticipant(c.GetName(), false, m_manager.GetTournamentBadgeSprite(c.GetBadgeID()));
            m_field.Add(new Runner(player, c.RoundTime(m_course!.m_parTime, index, m_round, m_finalRound)));
        }
        m_player = NewParticipant(GameTournamentManager.PLAYER_NAME, true, m_manager.GetPlayersCurrentBadge());
        m_player.SetPoints(0);

        GameObject? template = Resources.Load<GameObject>(LIVE_RANKING_TEMPLATE);
        if (template != null)
        {
            GameObject live = Instantiate(template, Transform);
            m_hud = live.GetComponentInChildren<TournamentHud>();
            m_hud?.Show(m_round, m_finalRound, 0f);
        }
    }

    private RankedPlayer NewParticipant(string name, bool isPlayer, Dreamdig.Engine.UI.Sprite? badge)
    {
        var go = new GameObject(isPlayer ? "Player" : "Competitor");
        go.Transform.SetParent(Transform, false);
        RankedPlayer player = go.AddComponent<RankedPlayer>();
        player.Init(name, isPlayer);
        player.Badge = badge;
        return player;
    }

    private void SpawnGhost()
    {
        GhostManager ghosts = GhostManager.Instance;
        if (ghosts.BuildFileNamesForLevel(m_courseId, GhostManager.CompareType.TIME) == 0)
        {
            return;
        }
        GhostManager.GhostData best = ghosts.GetGhostData(0)!;
        if (best.m_frames.Count == 0)
        {
            return;
        }
        GameObject? template = Resources.Load<GameObject>(m_ball != null ? GHOST_BALL_TEMPLATE : GHOST_CHARACTER_TEMPLATE);
        if (template == null)
        {
            return;
        }
        GameObject ghost = Instantiate(template, best.m_frames[0].position, best.m_frames[0].rotation, Transform);
        Ghost = ghost.GetComponent<GhostPlayer>();
        TournamentGhost? controller = ghost.GetComponent<TournamentGhost>();
        if (Ghost == null || controller == null)
        {
            return;
        }
        controller.Follow(this, m_pawn != null ? m_pawn.Transform : m_ball?.Transform);
        Ghost.RegisterAIController(controller);
        Ghost.StartPlayback(best);
        DebugLog.Log(string.Create(CultureInfo.InvariantCulture, $"tournament ghost {best.m_fileName} ({best.m_recordingTime:0.00} s) plays beside the player"));
    }

    /// <summary>Play is on: the ghost moves while the player plays.</summary>
    public bool IsPlaying => m_running && !m_over && m_playerTime == null && GameManager.Instance.IsPlaying;

    private void GameplayEvents_GoalReachedEvent()
    {
        if (!m_running || m_over || m_playerTime != null)
        {
            return;
        }
        m_playerTime = Time.TimeSinceLevelLoad - m_startTime;
        GhostManager.Instance.FinishRecording(m_courseId);
        m_player!.SetPoints(GameTournamentManager.ScoreFor(m_playerTime.Value, m_course!.m_parTime));
        DebugLog.Log(string.Create(CultureInfo.InvariantCulture, $"tournament round {m_round}: goal at {m_playerTime.Value:0.00} s"));
    }

    private void Settle(float? playerTime)
    {
        if (m_over || m_manager == null)
        {
            return;
        }
        m_over = true;
        if (GhostManager.Instance.IsRecording)
        {
            // A lost round leaves no ghost: only runs that reached the goal are worth racing.
            GhostManager.Instance.PauseRecording();
        }
        TournamentRoundResult result = m_manager.ResolveRound(playerTime);
        m_manager.EndRound(result);
    }

    private sealed class Runner(RankedPlayer player, float time)
    {
        public RankedPlayer Player { get; } = player;

        public float Time { get; } = time;

        public bool Finished { get; set; }
    }
}
