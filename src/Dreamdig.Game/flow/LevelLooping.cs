namespace HXGameplay;

/// <summary>How a level index past the end of an authored list maps back into it.</summary>
public static class LevelLooping
{
    /// <summary>
    /// Indices below <paramref name="levelCount"/> map to themselves; later ones cycle over the last
    /// <paramref name="loopedLevelBuffer"/> levels, or over the whole list when the buffer is 0 or less.
    /// </summary>
    public static int LoopedLevel(int levelIndex, int loopedLevelBuffer, int levelCount)
    {
        if (levelCount <= 0)
        {
            throw new InvalidOperationException("the scene list has no levels to loop over");
        }
        int buffer = loopedLevelBuffer <= 0 ? levelCount : Math.Min(loopedLevelBuffer, levelCount);
        if (levelIndex < levelCount)
        {
            return levelIndex;
        }
        return (levelIndex - levelCount) % buffer + levelCount - buffer;
    }
}
