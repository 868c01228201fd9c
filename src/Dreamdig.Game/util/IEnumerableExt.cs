namespace Dreamdig.Game.Util;

public static class IEnumerableExt
{
    /// <summary>Runs <paramref name="action"/> on each element in order.</summary>
    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        foreach (T element in sequence)
        {
            action(element);
        }
    }
}
