namespace HXGameplay;

/// <summary>The order of levels as a remote level source would give it.</summary>
public sealed class LevelOrder
{
    public string[] orderedLevelIDs = [];
}
