namespace HXGameplay;

/// <summary>The records of the remote game settings that carry the tournament parameters.</summary>
public sealed class GameSettings
{
    public sealed class TournamentSettings
    {
        public bool tournamentIsActive;
        public int tournamentResetIndex;
        public Tournament[] tournaments = [];
    }

    public sealed class Tournament
    {
        public string? tournamentClientID;
        public int playersEliminatedPerRound;
        public int playerStartAmount;
        public int numberOfRounds;
    }
}
