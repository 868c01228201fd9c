namespace Dreamdig.Game.Util;

/// <summary>Array edits that return a new array (unless a member says it changes the source in place).</summary>
public static class ArrayExt
{
    public static T[] Add<T>(T[] source, T item)
    {
        var result = new T[source.Length + 1];
        source.CopyTo(result, 0);
        result[^1] = item;
        return result;
    }

    public static T[] AddRange<T>(T[] source, T[] items)
    {
        var result = new T[source.Length + items.Length];
        source.CopyTo(result, 0);
        items.CopyTo(result, source.Length);
        return result;
    }

    /// <summary>The first index whose element equals <paramref name="item"/> by value, else −1.</summary>
    public static int IndexOf<T>(T[] source, T item) => Array.FindIndex(source, e => EqualityComparer<T>.Default.Equals(e, item));

    /// <summary>One longer, with an empty slot at the index clamped into the source and the rest shifted up; the source must not be empty.</summary>
    public static T?[] InsertAt<T>(T[] source, int index)
    {
        if (source.Length == 0)
        {
            throw new ArgumentException("InsertAt needs a source with at least one element", nameof(source));
        }
        int slot = Math.Clamp(index, 0, source.Length - 1);
        var result = new T?[source.Length + 1];
        Array.Copy(source, 0, result, 0, slot);
        Array.Copy(source, slot, result, slot + 1, source.Length - slot);
        return result;
    }

    /// <summary>The source without its first element equal to <paramref name="item"/>, or the source itself when there is none.</summary>
    public static T[] Remove<T>(T[] source, T item)
    {
        int index = IndexOf(source, item);
        return index < 0 ? source : RemoveAt(source, index);
    }

    public static T[] RemoveAt<T>(T[] source, int index)
    {
        var result = new T[source.Length - 1];
        Array.Copy(source, 0, result, 0, index);
        Array.Copy(source, index + 1, result, index, source.Length - index - 1);
        return result;
    }

    /// <summary>The first occurrence of each distinct element, in order.</summary>
    public static T[] RemoveDuplicates<T>(T[] source) => source.Distinct().ToArray();

    /// <summary>The elements from <paramref name="index"/> on, the length clamped to what is there.</summary>
    public static T[] SubArray<T>(T[] data, int index, int length)
    {
        int count = Math.Clamp(length, 0, Math.Max(0, data.Length - index));
        var result = new T[count];
        Array.Copy(data, index, result, 0, count);
        return result;
    }

    /// <summary>Exchanges, in the source itself, the elements at the two indices clamped into the array.</summary>
    public static T[] Swap<T>(T[] source, int index, int with)
    {
        int a = Math.Clamp(index, 0, source.Length - 1);
        int b = Math.Clamp(with, 0, source.Length - 1);
        (source[a], source[b]) = (source[b], source[a]);
        return source;
    }
}
