namespace HXGameplay;

/// <summary>How the last round went, for the results area: everyone's time and points and what it meant.</summary>
public sealed class TournamentRoundResult
{
    public sealed record Entry(string Name, int BadgeID, bool IsPlayer, float Time, int Points, bool Eliminated);

    public required int Round { get; init; }

    public required int FinalRound { get; init; }

    public required bool PlayerWon { get; init; }

    /// <summary>The final round was won: the tournament is beaten and its badge is the player's.</summary>
    public required bool TournamentBeaten { get; init; }

    public required int BadgeWon { get; init; }

    public required IReadOnlyList<Entry> Entries { get; init; }
}
