using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>A ranking list built once, on its first frame, from the order at that moment.</summary>
public sealed class RankingWidget : Component
{
    public RankingCell? m_cellModel;
    public Transform? m_layout;

    protected override void Start()
    {
        if (m_cellModel == null || m_layout == null)
        {
            return;
        }

        List<RankedPlayer> ranking = RankingManager.Instance.SortedPlayers;
        for (int i = 0; i < ranking.Count; i++)
        {
            RankingCell cell = Instantiate(m_cellModel, m_layout);
            cell.GameObject.SetActive(true);
            cell.Init(ranking[i], i);
        }
    }
}
