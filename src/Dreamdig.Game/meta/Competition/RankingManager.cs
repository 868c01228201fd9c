using System.Collections;
using System.Globalization;
using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>
/// Keeps every participant in ranked order. Changes only mark the ranking; it is re-sorted at most once a
/// frame, at the end of the frame after every update, and <see cref="RankingChanged"/> is raised once.
/// </summary>
public sealed class RankingManager : MonoSingleton<RankingManager>
{
    public delegate void BasicDelegate();

    private readonly List<RankedPlayer> m_ranking = [];
    private bool m_scoreChanged;

    public static event BasicDelegate? RankingChanged
    {
        add => AtomicDelegates.Add(ref Hub.RankingChanged, value);
        remove => AtomicDelegates.Remove(ref Hub.RankingChanged, value);
    }

    /// <summary>The ranking itself as of the last sort (not a copy).</summary>
    public List<RankedPlayer> SortedPlayers => m_ranking;

    private static Listeners Hub => EngineRuntime.Current.Local<Listeners>();

    protected override void Init() => StartCoroutine(SortAtEndOfEachFrame());

    public void RegisterElement(RankedPlayer player)
    {
        if (!m_ranking.Contains(player))
        {
            m_ranking.Add(player);
        }
        m_scoreChanged = true;
    }

    public void DeregisterElement(RankedPlayer player) => m_ranking.Remove(player);

    public void Clear() => m_ranking.Clear();

    public static void ScoreChanged() => Instance.m_scoreChanged = true;

    public static void SendRankingChangedEvent() => Hub.RankingChanged?.Invoke();

    /// <summary>More points first; on a tie the local player, then names in descending order.</summary>
    public int Compare(RankedPlayer x, RankedPlayer y)
    {
        int byPoints = y.Points.CompareTo(x.Points);
        if (byPoints != 0)
        {
            return byPoints;
        }
        if (ReferenceEquals(x, y))
        {
            return 0;
        }
        if (x.IsPlayer)
        {
            return -1;
        }
        if (y.IsPlayer)
        {
            return 1;
        }
        return string.Compare(y.Name, x.Name, CultureInfo.CurrentCulture, CompareOptions.None);
    }

    private IEnumerator SortAtEndOfEachFrame()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            yield return endOfFrame;
            if (m_scoreChanged)
            {
                m_ranking.Sort(Compare);
                m_scoreChanged = false;
                SendRankingChangedEvent();
            }
        }
    }

    private sealed class Listeners
    {
        public BasicDelegate? RankingChanged;
    }
}
