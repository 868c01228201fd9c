namespace HXGameplay;

/// <summary>The stage a tournament is held on (zero-based level and stage of the level list) and its par time.</summary>
[Serializable]
public sealed class TournamentCourse
{
    public int m_level;
    public int m_stage;
    public float m_parTime = 10f;
}
