namespace HXGameplay;

/// <summary>What the scene that shows a tournament's results offers: the computer competitors and the player.</summary>
public interface ITournamentResultsArea<T>
{
    void HandleNonPlayerObjects(List<T> objects);

    void HandlePlayerObject(T player);
}
