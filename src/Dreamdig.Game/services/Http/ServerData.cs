using Dreamdig.Engine;
using Dreamdig.Engine.Storage;

namespace HXCore;

/// <summary>
/// Base of the records a server reply is read into. The JSON object's members are the record's field
/// names; members the reply leaves out keep their defaults.
/// </summary>
public class ServerData
{
    /// <summary>Reads <paramref name="jsonString"/> as this record's own type; text that is not a JSON object gives an empty record.</summary>
    public virtual ServerData CreateFromJSON(string jsonString) => FromJson<ServerData>(jsonString);

    /// <summary>
    /// Parses a reply as <typeparamref name="T"/>. A server may answer with an error page, a cut-off body or
    /// anything else, so what cannot be read is logged and becomes an empty record rather than an exception
    /// on the main thread.
    /// </summary>
    protected static T FromJson<T>(string jsonString) where T : ServerData, new()
    {
        T? read = LooksLikeObject(jsonString) ? JsonRecords.Deserialize<T>(jsonString) : null;
        if (read == null)
        {
            DebugLog.LogWarning($"server reply of {jsonString.Length} characters is not a JSON object; {typeof(T).Name} left empty");
            return new T();
        }
        return read;
    }

    private static bool LooksLikeObject(string text)
    {
        foreach (char c in text)
        {
            if (!char.IsWhiteSpace(c))
            {
                return c == '{';
            }
        }
        return false;
    }
}
