/*
 * Drives TournamentManagerBase directly, without playing any rounds, and checks both its answers
 * and what it leaves in the Halvix store. The constructor gives each test a new manager with three
 * badges; a test then plants stored values or calls SetupCompetitors, and reports a round through
 * CheckTournamentComplete. Manager and tests share the store: a final round or competitor list
 * written under the T keys takes effect on the manager's next call, and its results are read back
 * through the same keys.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using T = HXGameplay.TournamentManagerBase;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>The tournament base over the real bucket store: rounds, beating a tournament, competitors and badges.</summary>
public sealed class TournamentManagerTests : FlowTestBase
{
    private readonly TournamentManagerBase m_manager;

    public TournamentManagerTests()
    {
        m_manager = new GameObject("Tournament").AddComponent<TournamentManagerBase>();
        // Three separate sprites, so Assert.Same can tell one index from another and the valid
        // badge IDs are 0 to 2.
        m_manager.m_tournamentBadges = [Badge(), Badge(), Badge()];
    }

    private static Sprite Badge() => Sprite.Create(new Dreamdig.Engine.Rendering.Texture2D(2, 2));

    [Fact]
    public void On_a_fresh_store_the_first_round_is_the_final_one_and_winning_it_beats_tournament_zero()
    {
        // With nothing stored, the round and the final round both come out as 1, so the very first
        // win is already the final.
        Assert.Equal((1, 1, 0), (m_manager.GetCurrentRound(), m_manager.GetFinalRound(), m_manager.GetEliminationAmount()));
        Assert.True(m_manager.IsFinalRound());
        Assert.Null(m_manager.GetPlayersCurrentBadge());

        // In these tests a first argument of false reports a round that was won and true one that
        // failed; the return value is true only when the win beats the tournament.
        Assert.True(m_manager.CheckTournamentComplete<TournamentCompetitorBase>(false, true, false));

        // The default of -1 separates "nothing beaten yet" from index 0, the first tournament.
        Assert.Equal(0, Halvix.GetInt(T.HIGHEST_BEATEN_TOURNAMENT_INDEX, -1));
        Assert.Equal(1, Halvix.GetInt(T.CURRENT_TOURNAMENT_INDEX));
        Assert.Equal(1, m_manager.GetCurrentRound());
        // The two sprites differ by one index: the player wears the badge of the beaten tournament
        // 0, while tournament 1 is now the current one.
        Assert.Same(m_manager.m_tournamentBadges[0], m_manager.GetPlayersCurrentBadge());
        Assert.Same(m_manager.m_tournamentBadges[1], m_manager.GetCurrentTournamentSprite());
    }

    [Fact]
    public void A_final_of_three_rounds_is_beaten_on_the_third_win_and_the_rounds_survive_a_restart()
    {
        // Written straight to the store after the manager was built; with 3 as the final round,
        // the wins at rounds 1 and 2 only move the round on.
        Halvix.SetInt(T.CURRENT_TOURNAMENT_FINAL_ROUND, 3);

        Assert.False(m_manager.CheckTournamentComplete<TournamentCompetitorBase>(false, true, false));
        Assert.Equal(2, m_manager.GetCurrentRound());

        // The service layer is replaced here while the manager object stays the same, so the last
        // two wins and the reads after them run against the restarted store.
        using (Services.ServiceLayerFixture restarted = Services.Restart())
        {
            Assert.Equal(2, m_manager.GetCurrentRound());
            Assert.False(m_manager.CheckTournamentComplete<TournamentCompetitorBase>(false, true, false));
            Assert.Equal(3, m_manager.GetCurrentRound());
            Assert.True(m_manager.CheckTournamentComplete<TournamentCompetitorBase>(false, true, false));
            Assert.Equal(0, Halvix.GetInt(T.HIGHEST_BEATEN_TOURNAMENT_INDEX, -1));
        }
    }

    [Fact]
    public void A_failed_round_keeps_the_round_and_renames_every_competitor_in_the_same_number()
    {
        Halvix.SetInt(T.CURRENT_TOURNAMENT_FINAL_ROUND, 3);
        m_manager.SetupCompetitors(4);
        // Copied into an array before the failed round, because a lazy query would read the names
        // only after they had changed.
        string[] before = [.. m_manager.GetCompetitorData<TournamentCompetitorBase>().Select(c => c.GetName())];

        Assert.False(m_manager.CheckTournamentComplete<TournamentCompetitorBase>(true, true, false));

        string[] after = [.. m_manager.GetCompetitorData<TournamentCompetitorBase>().Select(c => c.GetName())];
        Assert.Equal(["Aiden", "Alex", "Alexander", "Andrew"], before);
        Assert.Equal(4, after.Length);
        // No name may survive, while the count of 4 and round 1 stay as they were.
        Assert.Empty(before.Intersect(after));
        Assert.Equal(1, m_manager.GetCurrentRound());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_tournament_is_active_with_more_than_one_competitor(int competitors, bool active)
    {
        m_manager.SetupCompetitors(competitors);

        Assert.Equal(active, m_manager.HasActiveTournament());
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.01f, false)]
    public void The_badge_threshold_gives_every_or_no_competitor_a_badge(float threshold, bool everyone)
    {
        // Set before the setup, so it is in force when the competitors are made. At the two
        // extremes, 0 and 1.01, all forty must agree.
        m_manager.m_competitorBadgePercentage = threshold;
        m_manager.SetupCompetitors(40);

        // A badge ID counts only if it indexes one of the three sprites; -1, for example, means no
        // badge.
        Assert.All(m_manager.GetCompetitorData<TournamentCompetitorBase>(),
            c => Assert.Equal(everyone, c.GetBadgeID() is >= 0 and < 3));
    }

    [Fact]
    public void Removing_needs_the_same_name_and_badge_and_takes_only_the_first_match()
    {
        // Two identical entries stand on either side of another, so the remaining order shows
        // which of them was taken.
        Halvix.SetList(T.CURRENT_TOURNAMENT_COMPETITORS, new List<TournamentCompetitorBase>
        {
            new("Aiden", -1), new("Alex", 2), new("Aiden", -1),
        });

        // The name matches but badge 1 is not the stored 2, so nothing is removed.
        m_manager.RemoveCompetitor(new TournamentCompetitorBase("Alex", 1));
        Assert.Equal(3, m_manager.GetCompetitorData<TournamentCompetitorBase>().Count);

        m_manager.RemoveCompetitor(new TournamentCompetitorBase("Aiden", -1));
        Assert.Equal(["Alex", "Aiden"], m_manager.GetCompetitorData<TournamentCompetitorBase>().Select(c => c.GetName()));
    }

    [Fact]
    public void Competitors_are_stored_as_compact_json_in_field_order_with_every_script_unescaped()
    {
        Halvix.SetList(T.CURRENT_TOURNAMENT_COMPETITORS, new List<TournamentCompetitorBase> { new("Aiden", -1), new("张伟", 2) });

        // Comparing the whole string pins the savedList wrapper, the field order and the absence
        // of spaces; a change in any of them alters the stored format.
        Assert.Equal("""{"savedList":[{"m_competitorName":"Aiden","m_tournamentBadgeID":-1},{"m_competitorName":"张伟","m_tournamentBadgeID":2}]}""",
            Halvix.GetString(T.CURRENT_TOURNAMENT_COMPETITORS));
    }

    [Theory]
    [InlineData("{\"savedList\":[{\"m_competitorName\":")]
    [InlineData("not json at all")]
    [InlineData("{\"other\":[]}")]
    public void An_unreadable_competitor_list_means_no_tournament_and_is_kept_aside(string stored)
    {
        // The rows cover JSON that is cut off, text that is no JSON, and valid JSON without the
        // savedList field.
        Halvix.SetString(T.CURRENT_TOURNAMENT_COMPETITORS, stored);

        Assert.False(m_manager.HasActiveTournament());
        m_manager.SetupCompetitors(3);

        Assert.True(m_manager.HasActiveTournament());
        // The new field now occupies the key itself, so the unreadable text has to be found under
        // the same key with the corrupt suffix.
        Assert.Equal(stored, Halvix.GetString(T.CURRENT_TOURNAMENT_COMPETITORS, "", SaveDataManager.CORRUPT_SUFFIX));
    }

    [Fact]
    public void The_results_area_is_handed_out_only_as_its_own_type_and_the_last_manager_is_the_instance()
    {
        RankingCell area = new GameObject("Area").AddComponent<RankingCell>();
        m_manager.SetResultsArea(area);

        Assert.Same(area, m_manager.GetResultsArea<RankingCell>());
        // Asking for another type throws rather than returning null, so a wrong type argument
        // shows at the call.
        Assert.Throws<InvalidOperationException>(() => m_manager.GetResultsArea<RankedPlayer>());
        Assert.Same(m_manager, TournamentManagerBase.Instance);
        Assert.Null(m_manager.GetCurrentTournamentClientID());
    }
}
