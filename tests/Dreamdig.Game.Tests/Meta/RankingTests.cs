/*
 * Runs the ranking and its widgets on a headless host, where a test creates participants, advances
 * a frame and reads the result. Changing points marks the ranking as changed, and the next frame
 * sorts it once and raises one event, so several changes share a single sort. Until that frame,
 * SortedPlayers keeps its old order. The row tests fill a RankingCell directly, while the widget
 * tests let a frame pass the sorted players to the rows.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXGameplay;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>The ranking over a headless runtime: its order, the one sort a frame, the rows and the live widget.</summary>
public sealed class RankingTests : HostedTest
{
    /// <summary>
    /// Counts sorts that were announced. Tests set it back to zero once their participants are in
    /// place.
    /// </summary>
    private int m_changedEvents;

    public RankingTests() : base("ranking-tests")
    {
        // The host has to exist and run a frame before the tests create game objects. Subscribing
        // after that frame keeps its events out of the count.
        Host = new HeadlessHost(DataDir);
        Host.RunFrame();
        RankingManager.RankingChanged += CountEvent;
    }

    public override void Dispose()
    {
        RankingManager.RankingChanged -= CountEvent;
        base.Dispose();
    }

    private void CountEvent() => m_changedEvents++;

    /// <summary>
    /// Adds a participant and sets its points, which leaves the ranking to be sorted by the next
    /// frame.
    /// </summary>
    private static RankedPlayer Participant(string name, int points, bool isPlayer = false)
    {
        RankedPlayer p = new GameObject(name).AddComponent<RankedPlayer>();
        p.Init(name, isPlayer);
        p.SetPoints(points);
        return p;
    }

    /// <summary>
    /// Gives the order of the latest sort, which can lag behind the current points.
    /// </summary>
    private static string[] Order() => [.. RankingManager.Instance.SortedPlayers.Select(p => p.Name)];

    [Theory]
    [InlineData("Bob:10,Me*:10,Amy:12", "Amy,Me,Bob")]
    [InlineData("Adam:5,Zoe:5", "Zoe,Adam")]
    [InlineData("Zoe:1,Me*:0,Adam:3", "Adam,Zoe,Me")]
    public void Participants_rank_by_points_then_the_player_then_names_in_descending_order(string participants, string expected)
    {
        foreach (string entry in participants.Split(','))
        {
            string[] parts = entry.Split(':');
            // A trailing asterisk marks the local player and is cut from the name. In
            // "Bob:10,Me*:10,Amy:12" Amy leads with 12 and the player comes before Bob at equal
            // points.
            Participant(parts[0].TrimEnd('*'), int.Parse(parts[1]), parts[0].EndsWith('*'));
        }

        Host.RunFrame();

        Assert.Equal(expected.Split(','), Order());
    }

    [Fact]
    public void Two_changes_in_one_frame_sort_once_and_raise_one_event_and_an_unmarked_reset_waits()
    {
        RankedPlayer amy = Participant("Amy", 1);
        RankedPlayer bob = Participant("Bob", 2);
        Host.RunFrame();
        m_changedEvents = 0;

        amy.SetPoints(9);
        bob.SetPoints(3);
        // Amy already has 9 points against 3 for Bob, but without a frame the former order still
        // stands.
        Assert.Equal(["Bob", "Amy"], Order());
        Host.RunFrame();

        Assert.Equal(1, m_changedEvents);
        Assert.Equal(["Amy", "Bob"], Order());
        Assert.Equal(0, amy.GetPosition());

        // Reset changes the points without marking the ranking as changed, so the frame after it
        // neither sorts nor raises an event.
        amy.Reset();
        Host.RunFrame();
        Assert.Equal(1, m_changedEvents);
        Assert.Equal(["Amy", "Bob"], Order());

        // Marks the ranking by hand. The next sort takes in the reset and puts Amy behind Bob, who
        // has 3 points.
        RankingManager.ScoreChanged();
        Host.RunFrame();
        Assert.Equal(2, m_changedEvents);
        Assert.Equal(["Bob", "Amy"], Order());
    }

    [Fact]
    public void A_destroyed_participant_leaves_the_ranking_and_reports_no_position()
    {
        RankedPlayer amy = Participant("Amy", 1);
        Host.RunFrame();

        Assert.Equal(0, amy.GetPosition());

        EngineObject.DestroyImmediate(amy.GameObject);

        // The participant is removed as it is destroyed, with no frame in between.
        Assert.Empty(RankingManager.Instance.SortedPlayers);
        // Positions count from 0, so -1 stands for a participant that is not in the ranking.
        Assert.Equal(-1, amy.GetPosition());
    }

    [Theory]
    [InlineData(0, "1", 1f, 0.92156863f, 0.015686275f)]
    [InlineData(1, "2", 0.5f, 0.5f, 0.5f)]
    [InlineData(2, "3", 1f, 0f, 1f)]
    [InlineData(3, "4", 0f, 0f, 0f)]
    [InlineData(7, "8", 0f, 0f, 0f)]
    public void A_row_shows_rank_name_points_and_tints_its_icon_by_rank(int position, string rank, float r, float g, float b)
    {
        RankingCell cell = Cell();
        cell.m_fontSizeChangePerPosition = 2;
        cell.m_colorLocalPlayerDifferent = true;

        // The position counts from 0 and the displayed rank from 1, so position 7 shows "8".
        cell.Init(Participant("Amy", 12, isPlayer: true), position);

        Assert.Equal(("Amy", "12pts", rank), (cell.m_nameText!.text, cell.m_pointsText!.text, cell.m_positionText!.text));
        // The first three ranks have colours of their own; the tested positions 3 and 7 both give
        // black.
        Assert.Equal(new Color(r, g, b, 1f), cell.m_icon!.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), cell.m_background!.Color);
        // The name shrinks by 2 for each position from the 30 set in Cell: position 2 gives 26 and
        // position 7 gives 16.
        Assert.Equal(30 - 2 * position, cell.m_nameText.MaxSize);
    }

    [Theory]
    [InlineData(4, true, "1,2,3,5")]
    [InlineData(1, false, "1,2,3")]
    public void The_live_widget_shows_the_top_rows_and_the_player_outside_them_in_the_extra_row(int playerIndex, bool extraShown, string shownRanks)
    {
        string[] names = ["Eve", "Dan", "Cat", "Bea", "Al"];
        for (int i = 0; i < names.Length; i++)
        {
            // Points fall from 50 to 10 in steps of 10, so the index in the array is also the
            // final position.
            Participant(names[i], 50 - 10 * i, isPlayer: i == playerIndex);
        }
        RealTimeRankingWidget widget = new GameObject("Live").AddComponent<RealTimeRankingWidget>();
        // Three rows for five participants. With the player at index 4 the extra row appears with
        // rank 5; at index 1 the player is already in the second row and the extra one stays
        // hidden.
        widget.m_elements = [Cell(), Cell(), Cell()];
        widget.m_extraElement = Cell();
        Host.RunFrame();

        RankingCell[] rows = [.. widget.m_elements, widget.m_extraElement];
        Assert.Equal(extraShown, widget.m_extraElement.GameObject.ActiveSelf);
        Assert.Equal(shownRanks.Split(','), rows.Where(c => c.GameObject.ActiveSelf).Select(c => c.m_positionText!.text));
        Assert.Equal(names[..3], widget.m_elements.Select(c => c.m_nameText!.text));
    }

    [Fact]
    public void The_live_widget_hides_rows_beyond_the_ranking_and_the_list_widget_builds_one_row_each_once()
    {
        Participant("Amy", 3);
        Participant("Bob", 5);
        RealTimeRankingWidget live = new GameObject("Live").AddComponent<RealTimeRankingWidget>();
        live.m_elements = [Cell(), Cell(), Cell()];
        Host.RunFrame();

        // Two participants fill two of the three rows, and the unused one is deactivated. This
        // widget also has to manage without an extra row.
        Assert.Equal([true, true, false], live.m_elements.Select(c => c.GameObject.ActiveSelf));

        var layout = new GameObject("Layout");
        RankingWidget list = new GameObject("List").AddComponent<RankingWidget>();
        list.m_cellModel = Cell();
        list.m_layout = layout.Transform;
        // The list widget builds its rows in this frame, when Amy and Bob are the only
        // participants. Cy joins afterwards and gets no row despite having the most points.
        Host.RunFrame();
        Participant("Cy", 9);
        Host.RunFrame();

        Assert.Equal(2, layout.Transform.ChildCount);
        Assert.Equal(["Bob", "Amy"], Enumerable.Range(0, 2).Select(i => layout.Transform.GetChild(i).GameObject.GetComponent<RankingCell>()!.m_nameText!.text));
    }

    /// <summary>
    /// Builds a row by hand with the parts that RankingCell fills in. The font size of 30 is the
    /// starting point for the size check above.
    /// </summary>
    private static RankingCell Cell()
    {
        var row = new GameObject("Row");
        RankingCell cell = row.AddComponent<RankingCell>();
        cell.m_nameText = Label(row, "Name");
        cell.m_nameText.FontSize = 30;
        cell.m_pointsText = Label(row, "Points");
        cell.m_positionText = Label(row, "Position");
        cell.m_background = row.AddComponent<Image>();
        // The icon needs an object of its own because the row already carries the background
        // image.
        var icon = new GameObject("Icon");
        icon.Transform.SetParent(row.Transform);
        cell.m_icon = icon.AddComponent<Image>();
        return cell;
    }

    /// <summary>
    /// Each text gets its own child object, so the name, the points and the position can be set
    /// separately.
    /// </summary>
    private static Text Label(GameObject row, string name)
    {
        var label = new GameObject(name);
        label.Transform.SetParent(row.Transform);
        return label.AddComponent<Text>();
    }
}
