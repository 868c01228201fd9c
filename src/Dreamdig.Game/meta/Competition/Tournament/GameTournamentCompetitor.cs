using System.Text;

namespace HXGameplay;

/// <summary>
/// A computer competitor of the game's tournament. Stored as the base record (name and badge); its pace
/// in a round follows from its name, the tournament and the round, so a restart meets the same field.
/// </summary>
[Serializable]
public sealed class GameTournamentCompetitor : TournamentCompetitorBase
{
    public GameTournamentCompetitor()
    {
    }

    public GameTournamentCompetitor(string competitorName, int tournamentBadgeID) : base(competitorName, tournamentBadgeID)
    {
    }

    /// <summary>
    /// Seconds to the goal in <paramref name="round"/> (from 1) of <paramref name="finalRound"/>: around the
    /// stage's par time, the field faster and closer together each round.
    /// </summary>
    public float RoundTime(float parTime, int tournamentIndex, int round, int finalRound)
    {
        float progress = finalRound > 1 ? (round - 1) / (float)(finalRound - 1) : 1f;
        float fastest = 0.85f - 0.1f * progress;
        float slowest = 1.45f - 0.2f * progress;
        return parTime * (fastest + (slowest - fastest) * Draw(tournamentIndex, round));
    }

    /// <summary>A uniform draw in [0, 1) fixed by the name, tournament and round (the same on every machine and run).</summary>
    private float Draw(int tournamentIndex, int round)
    {
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes($"{m_competitorName}|{m_tournamentBadgeID}|{tournamentIndex}|{round}"))
        {
            hash = (hash ^ b) * 16777619;
        }
        hash ^= hash >> 15;
        hash *= 0x2C1B3C6D;
        hash ^= hash >> 12;
        return (hash & 0xFFFFFF) / 16777216f;
    }
}
