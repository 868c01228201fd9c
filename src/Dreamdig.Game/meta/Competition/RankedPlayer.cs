using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXGameplay;

/// <summary>
/// A participant of a ranking (the player or a computer opponent): a name, points held in memory only,
/// and whether it is the local player. It joins the ranking when created and leaves it when destroyed.
/// </summary>
public sealed class RankedPlayer : Component
{
    public int m_points;
    public string m_name = "";
    public bool m_isPlayer;

    /// <summary>The name shown in the ranking (not the object's name).</summary>
    public new string Name => m_name;

    public int Points => m_points;

    public bool IsPlayer => m_isPlayer;

    /// <summary>The badge shown beside the name (a tournament badge), or none.</summary>
    public Sprite? Badge { get; set; }

    protected override void Awake() => RankingManager.Instance.RegisterElement(this);

    protected override void OnDestroy()
    {
        if (RankingManager.Exist)
        {
            RankingManager.Instance.DeregisterElement(this);
        }
    }

    public void Init(string name, bool isPlayer)
    {
        m_name = name;
        m_isPlayer = isPlayer;
        m_points = 0;
    }

    public void ChangeName(string name) => m_name = name;

    public string GetName() => m_name;

    public void AddPoints(int points)
    {
        m_points += points;
        RankingManager.ScoreChanged();
    }

    public void SetPoints(int points)
    {
        m_points = points;
        RankingManager.ScoreChanged();
    }

    /// <summary>Zeroes the points without re-ranking: the order shows it at the next marked change.</summary>
    public void Reset() => m_points = 0;

    /// <summary>The 0-based rank as of the last sort, or -1 when not in the ranking.</summary>
    public int GetPosition() => RankingManager.Exist ? RankingManager.Instance.SortedPlayers.IndexOf(this) : -1;
}
