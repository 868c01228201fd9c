using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Dreamdig.Engine.Storage;

/// <summary>
/// The device preference store: string keys to int, float or string values in one JSON file.
/// Saving writes a temporary file, flushes it to disk and renames it over the old one, so a crash
/// mid-save leaves the previous file whole.
/// Reading expects damage: the file is read without blocking and up to a size cap; a file that cannot
/// be read at all is moved aside, never deleted; a value that is not a number or a text is moved aside
/// under its own key with ".corrupt" added, and every other value is kept. A value the game did not
/// change is written back exactly as it was read.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FILE_NAME = "prefs.json";
    public const string CORRUPT_SUFFIX = ".corrupt";
    public const long MAX_FILE_BYTES = 16L * 1024 * 1024;

    private static readonly JavaScriptEncoder s_encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>A value and, while the game has not replaced it, the bytes it was read from.</summary>
    private readonly record struct Stored(object? Value, byte[]? Raw);

    private readonly Dictionary<string, Stored> m_values = new(StringComparer.Ordinal);
    /// <summary>Members whose names are not valid text: no code can name them, so they are only carried along.</summary>
    private readonly List<JsonEntryScanner.RawMember> m_unnamed = new();
    private string? m_leaveFileAlone;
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
        SafeFileReader.Outcome outcome = SafeFileReader.TryRead(FilePath, MAX_FILE_BYTES, out byte[] bytes, out string problem);
        if (outcome == SafeFileReader.Outcome.MISSING)
        {
            return;
        }
        if (outcome == SafeFileReader.Outcome.REFUSED)
        {
            MoveFileAside($"could not be read ({problem})");
            return;
        }
        JsonEntryScanner.Result scan = JsonEntryScanner.Scan(bytes);
        if (scan.Error != null)
        {
            // What was read before the damage is kept; the whole file goes aside so the rest is not lost either.
            MoveFileAside($"is not valid preferences ({scan.Error})");
        }
        foreach (JsonEntryScanner.RawMember member in scan.Members)
        {
            AddLoaded(member);
        }
    }

    private void AddLoaded(JsonEntryScanner.RawMember member)
    {
        if (member.Name == null)
        {
            m_unnamed.Add(member);
            DebugLog.LogError($"{FilePath}: a key that is not valid text is kept as it is and ignored");
            return;
        }
        object? value = ReadValue(member.RawValue);
        if (value == null || m_values.ContainsKey(member.Name))
        {
            string why = value == null ? $"holds {JsonEntryScanner.Preview(member.RawValue)}, neither a number nor a text" : "appears twice";
            string aside = SetAsideKey(member.Name, member.RawValue);
            m_values[aside] = new Stored(value, member.RawValue);
            DebugLog.LogError($"{FilePath}: key '{member.Name}' {why}; kept it under '{aside}'");
            return;
        }
        m_values[member.Name] = new Stored(value, member.RawValue);
    }

    /// <summary>An int, a float or a string; null for anything else (objects, arrays, booleans, null, NaN, bad text).</summary>
    private static object? ReadValue(byte[] raw)
    {
        if (raw.Length > 0 && raw[0] == (byte)'"')
        {
            return JsonEntryScanner.DecodeString(raw);
        }
        try
        {
            var reader = new Utf8JsonReader(raw);
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number)
            {
                return null;
            }
            bool integral = raw.AsSpan().IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0;
            if (integral && reader.TryGetInt32(out int i))
            {
                return i;
            }
            // Kept even when it does not fit a float: the game reads a default, the file keeps the number.
            return (float)reader.GetDouble();
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Moves the value under <paramref name="key"/> to a free key of its own ("key.corrupt", then
    /// "key.corrupt.1", ...) so it is kept but no longer read as the key's value. Returns the new key,
    /// or null if the key is absent. A copy already holding the same value is reused.
    /// </summary>
    public string? SetAside(string key)
    {
        if (!m_values.Remove(key, out Stored stored))
        {
            return null;
        }
        byte[] raw = stored.Raw ?? Encode(stored.Value);
        string aside = SetAsideKey(key, raw);
        m_values[aside] = new Stored(stored.Value, raw);
        m_dirty = true;
        return aside;
    }

    private string SetAsideKey(string key, byte[] raw)
    {
        string aside = key + CORRUPT_SUFFIX;
        for (int n = 1; m_values.TryGetValue(aside, out Stored old) && !(old.Raw ?? Encode(old.Value)).AsSpan().SequenceEqual(raw); n++)
        {
            aside = key + CORRUPT_SUFFIX + "." + n.ToString(CultureInfo.InvariantCulture);
        }
        return aside;
    }

    private void MoveFileAside(string why)
    {
        string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = FilePath + ".corrupt-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            if (Directory.Exists(FilePath))
            {
                Directory.Move(FilePath, aside);
            }
            else
            {
                File.Move(FilePath, aside);
            }
            DebugLog.LogError($"{FilePath} {why}; moved it to {aside} and started with what could be read");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_leaveFileAlone = $"{FilePath} {why} and could not be moved aside ({e.Message})";
            DebugLog.LogError(m_leaveFileAlone + "; it will not be overwritten");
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

    public int GetInt(string key, int defaultValue = 0) => m_values.TryGetValue(key, out Stored v) && v.Value is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => m_values.TryGetValue(key, out Stored v) ? v.Value switch { float f when float.IsFinite(f) => f, int i => i, _ => defaultValue } : defaultValue;

    public string GetString(string key, string defaultValue = "") => m_values.TryGetValue(key, out Stored v) && v.Value is string s ? s : defaultValue;

    /// <summary>Whether the key holds a text (a number or a set-aside value does not).</summary>
    public bool HasString(string key) => m_values.TryGetValue(key, out Stored v) && v.Value is string;

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (m_values.TryGetValue(key, out Stored old) && Equals(old.Value, value))
        {
            return;
        }
        m_values[key] = new Stored(value, null);
        m_dirty = true;
    }

    /// <summary>
    /// Writes the store to disk atomically when anything changed. A failure (disk full, folder gone)
    /// throws with the reason and leaves the previous file as it was.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the previous one is intact.</exception>
    public void Save()
    {
        if (!m_dirty && File.Exists(FilePath))
        {
            return;
        }
        if (m_leaveFileAlone != null)
        {
            throw new IOException(m_leaveFileAlone);
        }
        string dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        // A name of its own per save, so two saves at once (or a stray directory) never share it.
        string temp = Path.Combine(dir, $".{Path.GetFileName(FilePath)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                WriteJson(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw new IOException($"could not save {FilePath}: {e.Message}", e);
        }
        m_dirty = false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    internal void WriteJson(Stream stream)
    {
        stream.Write("{"u8);
        bool first = true;
        foreach ((string key, Stored value) in m_values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            WriteMember(stream, ref first, EncodeString(key), value.Raw ?? Encode(value.Value));
        }
        foreach (JsonEntryScanner.RawMember member in m_unnamed)
        {
            WriteMember(stream, ref first, member.RawName, member.RawValue);
        }
        stream.Write(first ? "}"u8 : "\n}"u8);
    }

    private static void WriteMember(Stream stream, ref bool first, byte[] name, byte[] value)
    {
        stream.Write(first ? "\n  "u8 : ",\n  "u8);
        first = false;
        stream.Write(name);
        stream.Write(": "u8);
        stream.Write(value);
    }

    private static byte[] Encode(object? value) => value switch
    {
        int i => Encoding.UTF8.GetBytes(i.ToString(CultureInfo.InvariantCulture)),
        float f => Encoding.UTF8.GetBytes(FormatFloat(f)),
        string s => EncodeString(s),
        _ => "null"u8.ToArray(),
    };

    private static byte[] EncodeString(string s)
    {
        // A lone surrogate cannot be written as JSON text; it becomes the replacement character.
        string valid = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));
        return Encoding.UTF8.GetBytes("\"" + JsonEncodedText.Encode(valid, s_encoder).Value + "\"");
    }

    private static string FormatFloat(float f)
    {
        if (float.IsNaN(f) || float.IsInfinity(f))
        {
            return "0.0";
        }
        // Keep a decimal point so the value reads back as a float.
        string s = f.ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('.') || s.Contains('E') ? s.Replace("E", "e") : s + ".0";
    }

    public void Dispose()
    {
    }
}
