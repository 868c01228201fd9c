using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>
/// The top places of a ranking kept current on every change, and an optional extra row that shows the
/// player whenever the player is outside those places.
/// </summary>
public sealed class RealTimeRankingWidget : Component
{
    public RankingCell[] m_elements = [];
    public RankingCell? m_extraElement;

    protected override void Awake()
    {
        RankingManager.RankingChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroy() => RankingManager.RankingChanged -= Refresh;

    private void Refresh()
    {
        List<RankedPlayer> ranking = RankingManager.Instance.SortedPlayers;
        bool playerShown = false;
        for (int i = 0; i < m_elements.Length; i++)
        {
            bool shown = ranking.Count > i;
            m_elements[i].GameObject.SetActive(shown);
            if (shown)
            {
                m_elements[i].Init(ranking[i], i);
                playerShown |= ranking[i].IsPlayer;
            }
        }

        if (m_extraElement == null)
        {
            return;
        }

        m_extraElement.GameObject.SetActive(!playerShown);
        if (playerShown)
        {
            return;
        }

        int playerIndex = ranking.FindLastIndex(p => p.IsPlayer);
        if (playerIndex >= m_elements.Length)
        {
            m_extraElement.Init(ranking[playerIndex], playerIndex);
        }
    }
}
