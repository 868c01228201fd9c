using System.Text.Json;
using System.Text.Json.Nodes;

namespace HXCore;

/// <summary>The text forms of stored lists ({"savedList":[…]}) and dictionaries ({"key":[…],"value":[…]}).</summary>
internal static class SaveDataJson
{
    private static readonly JsonSerializerOptions OPTIONS = new() { IncludeFields = true };

    public static string WriteList<T>(IEnumerable<T> list)
    {
        var root = new JsonObject { ["savedList"] = JsonSerializer.SerializeToNode(list.ToList(), OPTIONS) };
        return root.ToJsonString();
    }

    public static List<T> ReadList<T>(string text)
    {
        try
        {
            JsonNode? list = JsonNode.Parse(text)?["savedList"];
            return list?.Deserialize<List<T>>(OPTIONS) ?? [];
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return [];
        }
    }

    public static string WriteDictionary<TKey, TValue>(IDictionary<TKey, TValue> dictionary)
    {
        var root = new JsonObject
        {
            ["key"] = JsonSerializer.SerializeToNode(dictionary.Keys.ToList(), OPTIONS),
            ["value"] = JsonSerializer.SerializeToNode(dictionary.Values.ToList(), OPTIONS),
        };
        return root.ToJsonString();
    }

    public static Dictionary<TKey, TValue> ReadDictionary<TKey, TValue>(string text)
        where TKey : notnull
    {
        try
        {
            JsonNode? root = JsonNode.Parse(text);
            List<TKey> keys = root?["key"]?.Deserialize<List<TKey>>(OPTIONS) ?? [];
            List<TValue> values = root?["value"]?.Deserialize<List<TValue>>(OPTIONS) ?? [];
            var result = new Dictionary<TKey, TValue>();
            for (int i = 0; i < Math.Min(keys.Count, values.Count); i++)
            {
                result[keys[i]] = values[i];
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return [];
        }
    }
}
