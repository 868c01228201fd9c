/*
 * Turns an analytics event into one line of JSON and appends it to the file given at construction.
 * LogEvent takes the time from the injected clock, has FormatLine build the text, then creates the
 * directory if needed and appends. FormatLine touches no file or instance state, so it can be used
 * alone. File errors go to the log callback, and m_reportedFailure limits that to one message per
 * provider.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace HXCore;

/// <summary>
/// Appends one JSON object per event to a file (analytics.jsonl in the data directory):
/// {"event": name, "parameters": {...}, "time": ISO-8601 UTC}.
/// </summary>
public sealed class LocalAnalyticsProvider : IAnalyticsProvider
{
    public const string FILE_NAME = "analytics.jsonl";

    private readonly string m_path;
    private readonly Func<DateTimeOffset> m_clock;
    private readonly Action<string> m_log;
    private bool m_reportedFailure;

    public LocalAnalyticsProvider(string path, Func<DateTimeOffset> clock, Action<string> log)
    {
        m_path = path;
        m_clock = clock;
        m_log = log;
    }

    public string Path => m_path;

    public void LogEvent(AnalyticsSchema schema)
    {
        string line = FormatLine(schema, m_clock());
        try
        {
            // Qualified in full because this class's own Path property hides the System.IO type.
            string? directory = System.IO.Path.GetDirectoryName(m_path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
            // The file is opened and closed for each event, so no handle is held between calls.
            // Passing false leaves out the byte order mark, so the first line starts directly with
            // its JSON.
            File.AppendAllText(m_path, line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Losing an analytics line must never stop the game; say so once.
            if (!m_reportedFailure)
            {
                m_reportedFailure = true;
                m_log($"analytics events cannot be written to {m_path}: {e.Message}");
            }
        }
    }

    public static string FormatLine(AnalyticsSchema schema, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        // The inner block must end before the buffer is read: disposing the writer flushes its
        // pending bytes into the stream.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("event", schema.EventName);
            writer.WriteStartObject("parameters");
            foreach ((string name, object value) in schema.Parameters)
            {
                writer.WritePropertyName(name);
                WriteValue(writer, value);
            }
            writer.WriteEndObject();
            // Converted to UTC before the literal Z is added: 14:30:05.120 at +02:00 is written as
            // 12:30:05.120Z.
            writer.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter writer, object value)
    {
        switch (value)
        {
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int integer:
                writer.WriteNumberValue(integer);
                break;
            case long integer:
                writer.WriteNumberValue(integer);
                break;
            // JSON has no NaN or infinity and the writer throws on them, so such values fall
            // through to the default case and become text.
            case float number when float.IsFinite(number):
                writer.WriteNumberValue(number);
                break;
            case double number when double.IsFinite(number):
                writer.WriteNumberValue(number);
                break;
            default:
                // Strings and types without a case end here as invariant text: a decimal 4.99 is
                // written as "4.99" in quotes, and null as an empty string.
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
