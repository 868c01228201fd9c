namespace HXGameplay;

/// <summary>A tournament competitor as stored: a name and a badge index (-1 for none).</summary>
[Serializable]
public class TournamentCompetitorBase
{
    public string m_competitorName = "";
    public int m_tournamentBadgeID = -1;

    public TournamentCompetitorBase()
    {
    }

    public TournamentCompetitorBase(string competitorName, int tournamentBadgeID)
    {
        m_competitorName = competitorName;
        m_tournamentBadgeID = tournamentBadgeID;
    }

    public string GetName() => m_competitorName;

    public int GetBadgeID() => m_tournamentBadgeID;
}
