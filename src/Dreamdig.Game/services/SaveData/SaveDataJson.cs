/*
 * Turns lists and dictionaries into the JSON text that SaveDataManager keeps as text values, and
 * back again. Writing wraps the collection in a small private class, and reading unwraps it. The
 * wrappers' field names are the property names in the stored text, so renaming one cuts off data
 * already saved.
 */
using Dreamdig.Engine.Storage;

namespace HXCore;

/// <summary>The text forms of stored lists ({"savedList":[…]}) and dictionaries ({"key":[…],"value":[…]}).</summary>
internal static class SaveDataJson
{
    private sealed class SavedList<T>
    {
        public List<T> savedList = [];
    }

    /// <summary>
    /// Parallel arrays: key[i] belongs to value[i].
    /// </summary>
    private sealed class SavedDictionary<TKey, TValue>
    {
        public List<TKey> key = [];
        public List<TValue> value = [];
    }

    public static string WriteList<T>(IEnumerable<T> list) => JsonRecords.Serialize(new SavedList<T> { savedList = list.ToList() });

    /// <summary>
    /// A null record or null array also gives an empty list; TryReadList is for callers that must
    /// tell the two apart.
    /// </summary>
    public static List<T> ReadList<T>(string text) => JsonRecords.Deserialize<SavedList<T>>(text)?.savedList ?? [];

    /// <summary>False when the text is not a stored list (not JSON, or no "savedList" array).</summary>
    public static bool TryReadList<T>(string text, out List<T> list)
    {
        // The array is checked for first because savedList starts out empty, so text without it
        // could pass for a stored empty list.
        List<T>? read = HasListMember(text) ? JsonRecords.Deserialize<SavedList<T>>(text)?.savedList : null;
        list = read ?? [];
        return read != null;
    }

    private static bool HasListMember(string text)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(text);
            return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && document.RootElement.TryGetProperty("savedList", out System.Text.Json.JsonElement list)
                && list.ValueKind == System.Text.Json.JsonValueKind.Array;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    public static string WriteDictionary<TKey, TValue>(IDictionary<TKey, TValue> dictionary) =>
        JsonRecords.Serialize(new SavedDictionary<TKey, TValue> { key = dictionary.Keys.ToList(), value = dictionary.Values.ToList() });

    /// <summary>Pairs the two arrays up to the shorter one; a later repeat of a key wins.</summary>
    public static Dictionary<TKey, TValue> ReadDictionary<TKey, TValue>(string text)
        where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>();
        SavedDictionary<TKey, TValue>? stored = JsonRecords.Deserialize<SavedDictionary<TKey, TValue>>(text);
        if (stored?.key == null || stored.value == null)
        {
            return result;
        }
        // Keys [a, b, a] with values [1, 2, 3] give a=3, b=2; a fourth key with no value is
        // dropped.
        for (int i = 0; i < Math.Min(stored.key.Count, stored.value.Count); i++)
        {
            // Skips null keys, which a Dictionary rejects by throwing.
            if (stored.key[i] is TKey key)
            {
                result[key] = stored.value[i];
            }
        }
        return result;
    }
}
