using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dreamdig.Engine.Storage;

/// <summary>
/// The device preference store: string keys to int, float or string values in one JSON file.
/// Saving writes a temporary file, flushes it to disk and renames it over the old one, so a crash
/// mid-save leaves the previous file whole. A file that is not valid JSON is moved aside, never deleted.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FILE_NAME = "prefs.json";

    private readonly Dictionary<string, object> m_values = new(StringComparer.Ordinal);
    private bool m_dirty;

    private PreferenceStore(string path)
    {
        FilePath = path;
    }

    public string FilePath { get; }

    public IReadOnlyCollection<string> Keys => m_values.Keys;

    /// <summary>Opens the store at <paramref name="path"/>, starting empty if the file is missing or unreadable.</summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(path);
        store.Load();
        return store;
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        string text;
        try
        {
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (IOException e)
        {
            DebugLog.LogError($"could not read {FilePath}: {e.Message}; starting with empty preferences");
            return;
        }
        try
        {
            JsonNode? root = JsonNode.Parse(text);
            if (root is not JsonObject obj)
            {
                throw new JsonException("the top level is not an object");
            }
            foreach ((string key, JsonNode? node) in obj)
            {
                if (node is not JsonValue v)
                {
                    throw new JsonException($"key '{key}' holds neither a number nor a string");
                }
                if (v.TryGetValue(out string? s))
                {
                    m_values[key] = s;
                }
                else if (v.GetValueKind() == JsonValueKind.Number)
                {
                    double d = v.GetValue<double>();
                    string raw = v.ToJsonString();
                    bool integral = !raw.Contains('.') && !raw.Contains('e') && !raw.Contains('E');
                    m_values[key] = integral && d >= int.MinValue && d <= int.MaxValue ? (object)(int)d : (float)d;
                }
                else
                {
                    throw new JsonException($"key '{key}' holds neither a number nor a string");
                }
            }
        }
        catch (JsonException e)
        {
            m_values.Clear();
            string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
            File.Move(FilePath, aside);
            DebugLog.LogError($"{FilePath} is not valid preferences ({e.Message}); moved it to {aside} and started with empty preferences");
        }
    }

    public bool HasKey(string key) => m_values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (m_values.Remove(key))
        {
            m_dirty = true;
        }
    }

    public void DeleteAll()
    {
        m_values.Clear();
        m_dirty = true;
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public int GetInt(string key, int defaultValue = 0) => m_values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => m_values.TryGetValue(key, out object? v) ? v switch { float f => f, int i => i, _ => defaultValue } : defaultValue;

    public string GetString(string key, string defaultValue = "") => m_values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        m_values[key] = value;
        m_dirty = true;
    }

    /// <summary>Writes the store to disk atomically when anything changed.</summary>
    public void Save()
    {
        if (!m_dirty && File.Exists(FilePath))
        {
            return;
        }
        string dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(dir);
        string temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            WriteJson(stream);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
        m_dirty = false;
    }

    internal void WriteJson(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        writer.WriteStartObject();
        foreach ((string key, object value) in m_values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i:
                    writer.WriteNumber(key, i);
                    break;
                case float f:
                    // Keep a decimal point so the value reads back as a float.
                    writer.WritePropertyName(key);
                    writer.WriteRawValue(FormatFloat(f));
                    break;
                case string s:
                    writer.WriteString(key, s);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    private static string FormatFloat(float f)
    {
        if (float.IsNaN(f) || float.IsInfinity(f))
        {
            return "0.0";
        }
        string s = f.ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('.') || s.Contains('E') ? s.Replace("E", "e") : s + ".0";
    }

    public void Dispose()
    {
    }
}
