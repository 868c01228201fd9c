/*
 * Plays whole tournaments through key presses on a headless host and checks the results area, the
 * manager and the files left in the data directory. The usual path is Boot, OpenArea, then
 * PlayRound, which starts the current course, lets a SolutionPlayer dig it and returns once the
 * results area is built again. Restart quits the host and boots another on the same data
 * directory, so whatever a test sees afterwards came from saved data. One RoundInput serves each
 * host in turn, carrying the tapped keys and the digger.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Game.DevTools;
using Dreamdig.Game.Tests.Stages;
using HXCore;
using HXGameplay;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>
/// The tournament played in the real game on the headless host: entered from the start screen with T,
/// each round started with Enter and won by digging the stage's shipped solution, across a restart.
/// </summary>
public sealed class TournamentPlayTests : HostedTest
{
    private readonly RoundInput m_input = new();

    public TournamentPlayTests() : base("tournament-play")
    {
        // Runs after the base constructor, since the host is created from DataDir.
        Boot();
    }

    private void Boot()
    {
        // The same DataDir is passed on each boot, which is what lets a restarted game find the
        // earlier one's progress.
        Host = GameLauncher.CreateHeadless(DataDir, m_input);
        Assert.True(Host.RunUntil(() => GameManager.Exist && GameManager.Instance.CurrentWorld != null, 120), "the first stage did not load");
    }

    private void Restart()
    {
        // The host's runtime is made current first, and the game quits before it is disposed, so
        // the restart follows an ordinary quit. Boot then assigns the next host.
        Host.Runtime.MakeCurrent();
        Host.Runtime.Quit();
        Host.Dispose();
        Host = null!;
        Boot();
    }

    /// <summary>
    /// Looked up on each use, because a restart replaces the manager and a kept reference would
    /// point into the disposed game.
    /// </summary>
    private static GameTournamentManager Manager => GameTournamentManager.Current!;

    /// <summary>
    /// Null while no results area is open, which the Escape test waits for.
    /// </summary>
    private static TournamentResultsArea? Area => EngineObject.FindObjectOfType<TournamentResultsArea>();

    private void OpenArea()
    {
        m_input.Keys.Tap(KeyCode.T);
        // Waiting for IsBuilt as well as the object keeps the tests from reading texts and rows
        // before they are there.
        Assert.True(Host.RunUntil(() => Area is { IsBuilt: true }, 60), "T did not open the results area");
    }

    /// <summary>Enter on the results area plays the round; the solution digs it; back on the results area afterwards.</summary>
    private TournamentRound PlayRound(bool dig = true) => PlayRound(out _, dig);

    /// <param name="ghostPoses">How many poses the round's ghost took while it ran (0 with no ghost).</param>
    private TournamentRound PlayRound(out int ghostPoses, bool dig = true)
    {
        // Read before Enter is tapped, so the solution belongs to the course this round is about
        // to play.
        TournamentCourse course = Manager.CurrentCourse;
        string scene = ShippedStages.SceneAt(course.m_level, course.m_stage);
        // With no digger the player stands idle, and the round can end only through the
        // competitors.
        m_input.Digger = dig ? new SolutionPlayer(ShippedStages.Solution(scene)) : null;
        m_input.Keys.Tap(KeyCode.Return);
        TournamentRound? round = null;
        // The condition also captures the running round, because Running is null again by the time
        // the results area is back.
        Assert.True(Host.RunUntil(() => (round = TournamentRound.Running) != null && GameManager.Instance.IsPlaying, 120), "the round did not start");
        int poses = 0;
        Assert.True(Host.RunUntil(() =>
        {
            // The round and its ghost may be destroyed between frames, so both are tested for
            // being alive. The count is copied on each check, and the last value seen outlives the
            // ghost.
            if (round && round!.Ghost is { } ghost && ghost)
            {
                poses = ghost.GetComponent<TournamentGhost>()!.PosesTaken;
            }
            // Both conditions are needed: the area must be ready to read and the round itself
            // gone.
            return Area is { IsBuilt: true } && TournamentRound.Running == null;
        }, 60 * 40), "the round did not end on the results area");
        // A lambda cannot capture an out parameter, so the count is gathered in a local and handed
        // over here.
        ghostPoses = poses;
        return round!;
    }

    /// <summary>
    /// Name and badge are joined into one string, such as "Aiden#-1", so two fields can be compared
    /// by value and in order.
    /// </summary>
    private static string[] Field() => [.. Manager.GetCompetitorData<GameTournamentCompetitor>().Select(c => $"{c.GetName()}#{c.GetBadgeID()}")];

    [Fact]
    public void A_tournament_is_won_round_by_round_across_a_restart_and_its_badge_becomes_the_players()
    {
        OpenArea();
        Assert.Equal("PLAY ROUND 1", Area!.PlayText);
        // Eight rows are the player and seven competitors.
        Assert.Equal(8, RankingManager.Instance.SortedPlayers.Count);
        (int level, int stage) = (Umbrella.GameCore.ProgressManager.GetCurrentLevel(), Umbrella.GameCore.ProgressManager.GetCurrentStage());

        PlayRound(out int firstPoses);

        // The first round on a course has no earlier run to follow, so no ghost takes a pose.
        Assert.Equal(0, firstPoses);
        TournamentRoundResult result = Manager.LastResult!;
        Assert.True(result.PlayerWon);
        Assert.Equal(2, result.Entries.Count(e => e.Eliminated));
        Assert.Equal(2, Manager.GetCurrentRound());
        // Two of the eight are out, which leaves the player and five competitors.
        Assert.Equal(5, Manager.GetCompetitorData<GameTournamentCompetitor>().Count);
        Assert.StartsWith("Through! Out: ", Area!.StatusText);
        Assert.Equal(2, Area.EliminatedRows);
        Assert.Equal("PLAY ROUND 2", Area.PlayText);
        // Back on the campaign's own stage, which did not move on.
        Assert.Equal((level, stage), (Umbrella.GameCore.ProgressManager.GetCurrentLevel(), Umbrella.GameCore.ProgressManager.GetCurrentStage()));
        int course = GameTournamentManager.CourseId(Manager.CurrentCourse);
        // The finished run is stored under the course's number; the ghost of the second round
        // depends on it.
        Assert.True(File.Exists(Path.Combine(DataDir, "Resources", "GhostData", $"Track_l{course}_g0.bytes")), "the round's run was not kept as a ghost");
        // Taken before the restart, to show that names, badges and order are all restored.
        string[] field = Field();

        Restart();

        Assert.Equal(2, Manager.GetCurrentRound());
        Assert.Equal(field, Field());
        OpenArea();
        PlayRound(out int poses);
        // More than 30 poses shows that the ghost kept moving along the run, where a mere nonzero
        // count could come from a ghost that stopped at once.
        Assert.True(poses > 30, $"the ghost of the first round did not follow its run ({poses} poses)");
        Assert.Equal(3, Manager.GetCurrentRound());
        Assert.Equal("PLAY FINAL", Area!.PlayText);

        PlayRound();

        result = Manager.LastResult!;
        Assert.True(result.TournamentBeaten);
        // Badges count from 0 and titles from 1: the first tournament wins badge 0 and reads
        // "TOURNAMENT 1".
        Assert.Equal(0, result.BadgeWon);
        Assert.Equal("TOURNAMENT 1 WON!", Area!.TitleText);
        Assert.Same(Manager.m_tournamentBadges[0], Manager.GetPlayersCurrentBadge());
        // The next tournament is ready at its first round, on its own course, with a fresh field.
        Assert.Equal(1, Manager.TournamentIndex);
        Assert.Equal(1, Manager.GetCurrentRound());
        Assert.Equal(7, Manager.GetCompetitorData<GameTournamentCompetitor>().Count);
        Assert.Equal("NEXT TOURNAMENT", Area.PlayText);
    }

    [Fact]
    public void A_round_the_player_does_not_dig_is_lost_when_the_field_fills_the_places_and_is_played_again_with_a_new_field()
    {
        OpenArea();
        string[] field = Field();

        PlayRound(dig: false);

        TournamentRoundResult result = Manager.LastResult!;
        Assert.False(result.PlayerWon);
        Assert.Equal(1, Manager.GetCurrentRound());
        // The field keeps its size but not its contents, and the round number stays at 1.
        Assert.Equal(field.Length, Field().Length);
        Assert.NotEqual(field, Field());
        Assert.Equal("TRY AGAIN", Area!.PlayText);
        // A lost round must leave no ghost. The directory may not exist at all, which counts as
        // empty.
        Assert.Empty(Directory.Exists(Path.Combine(DataDir, "Resources", "GhostData")) ? Directory.GetFiles(Path.Combine(DataDir, "Resources", "GhostData")) : []);
        // Escape leaves the results area for the start screen, and the game keeps running.
        m_input.Keys.Tap(KeyCode.Escape);
        Assert.True(Host.RunUntil(() => Area == null, 30), "Escape did not close the results area");
        // A few more frames give a quit request caused by Escape time to show up before it is
        // ruled out.
        Host.RunFrames(5);
        Assert.False(Host.Runtime.QuitRequested);
    }

    [Fact]
    public void A_stored_field_that_cannot_be_read_starts_a_new_tournament_after_a_restart_and_is_kept_aside()
    {
        const string DAMAGED = "{\"savedList\":[{\"m_competitorName\":";
        Halvix.SetString(TournamentManagerBase.CURRENT_TOURNAMENT_COMPETITORS, DAMAGED);
        // Round 3 is stored beside the damaged list, so the later check for round 1 proves that
        // the round was reset along with the field.
        Halvix.SetInt(TournamentManagerBase.CURRENT_TOURNAMENT_CURRENT_ROUND, 3);

        Restart();
        OpenArea();

        Assert.Equal(7, Manager.GetCompetitorData<GameTournamentCompetitor>().Count);
        Assert.Equal(1, Manager.GetCurrentRound());
        Assert.Equal("PLAY ROUND 1", Area!.PlayText);
        Assert.Equal(DAMAGED, Halvix.GetString(TournamentManagerBase.CURRENT_TOURNAMENT_COMPETITORS, "", SaveDataManager.CORRUPT_SUFFIX));
    }

    [Fact]
    public void A_quit_in_the_middle_of_a_round_gives_the_campaign_its_own_stage_back_on_the_next_start()
    {
        // Indices count from 0, so this is stage 1-2. It differs from the stage the tournament
        // plays, which makes it visible whether the campaign gets its own back.
        GameManager.Instance.PlayStage(0, 1);
        Assert.True(Host.RunUntil(() => GameManager.Instance.CurrentWorld != null && !GameManager.Instance.AttemptStarted
            && Umbrella.GameCore.ProgressManager.GetCurrentStage() == 1, 120), "stage 1-2 did not load");
        OpenArea();
        m_input.Keys.Tap(KeyCode.Return);
        Assert.True(Host.RunUntil(() => TournamentRound.Running != null && GameManager.Instance.IsPlaying, 120), "the round did not start");
        // While the round runs, the progress manager holds the tournament's stage 0 in place of
        // the campaign's stage 1. A quit at this point would lose the campaign's place if it were
        // not restored.
        Assert.Equal(0, Umbrella.GameCore.ProgressManager.GetCurrentStage());

        Restart();

        Assert.Equal((0, 1), (Umbrella.GameCore.ProgressManager.GetCurrentLevel(), Umbrella.GameCore.ProgressManager.GetCurrentStage()));
        // The return level reads as unset again after the restore, so a later start has nothing
        // left to put back.
        Assert.Equal(-1, Halvix.GetInt(GameTournamentManager.TOURNAMENT_RETURN_LEVEL, -1));
        Assert.Equal(1, Manager.GetCurrentRound());
    }

    /// <summary>The test's keys, and a solution that digs once the round's play starts.</summary>
    private sealed class RoundInput : IInputSource
    {
        public ManualInput Keys { get; } = new();

        /// <summary>
        /// Null leaves only the manual keys in effect.
        /// </summary>
        public SolutionPlayer? Digger { get; set; }

        public void Poll(int frameNumber, int screenWidth, int screenHeight, InputFrame frame)
        {
            // The keys are polled first and their taps copied, since the digger then works on the
            // same frame. Adding the copy back afterwards keeps a tapped Enter or T even if the
            // digger replaced the set.
            Keys.Poll(frameNumber, screenWidth, screenHeight, frame);
            var keys = new HashSet<KeyCode>(frame.KeysTapped);
            if (Digger != null)
            {
                Digger.Poll(frameNumber, screenWidth, screenHeight, frame);
                frame.KeysTapped.UnionWith(keys);
            }
        }
    }
}
