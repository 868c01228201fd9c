using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace HXCore;

/// <summary>
/// The stored form of a bucket: a JSON object with "version", "compressed" and "data", where "data" is
/// the Base64 text of the gzip of the UTF-8 JSON of the bucket's table.
/// </summary>
public static class BucketEntryCodec
{
    private static readonly UTF8Encoding UTF8_NO_BOM = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string EncodeEntry(IReadOnlyDictionary<string, BucketValue> table, string version)
    {
        string data = Convert.ToBase64String(Gzip(UTF8_NO_BOM.GetBytes(EncodeTable(table))));
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("version", version);
            writer.WriteBoolean("compressed", true);
            writer.WriteString("data", data);
            writer.WriteEndObject();
        }
        return UTF8_NO_BOM.GetString(buffer.ToArray());
    }

    /// <summary>Reads an entry back; an entry without "compressed": true is the table itself.</summary>
    /// <exception cref="BucketEntryException">The entry is not JSON, or its data does not decode.</exception>
    public static Dictionary<string, BucketValue> DecodeEntry(string entry)
    {
        using JsonDocument document = Parse(entry, "entry");
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new BucketEntryException($"entry is a JSON {root.ValueKind}, not an object");
        }
        if (!root.TryGetProperty("compressed", out JsonElement compressed) || compressed.ValueKind != JsonValueKind.True)
        {
            return ReadTable(root);
        }
        if (!root.TryGetProperty("data", out JsonElement data) || data.ValueKind != JsonValueKind.String)
        {
            throw new BucketEntryException("compressed entry has no \"data\" text");
        }
        string tableText = Gunzip(FromBase64(data.GetString()!));
        using JsonDocument table = Parse(tableText, "\"data\"");
        if (table.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new BucketEntryException($"\"data\" holds a JSON {table.RootElement.ValueKind}, not an object");
        }
        return ReadTable(table.RootElement);
    }

    public static string EncodeTable(IReadOnlyDictionary<string, BucketValue> table)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach ((string key, BucketValue value) in table)
            {
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }
            writer.WriteEndObject();
        }
        return UTF8_NO_BOM.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter writer, BucketValue value)
    {
        switch (value.Kind)
        {
            case BucketValueKind.INTEGER:
                writer.WriteNumberValue(value.IntegerValue);
                break;
            case BucketValueKind.NUMBER:
                writer.WriteRawValue(FormatNumber(value.NumberValue));
                break;
            default:
                writer.WriteStringValue(value.TextValue);
                break;
        }
    }

    /// <summary>Floats keep a decimal point so that a whole float is still a float after a reload.</summary>
    private static string FormatNumber(float number)
    {
        if (!float.IsFinite(number))
        {
            return "\"" + number.ToString(CultureInfo.InvariantCulture) + "\"";
        }
        string text = number.ToString("R", CultureInfo.InvariantCulture);
        return text.IndexOfAny(['.', 'E', 'e']) >= 0 ? text : text + ".0";
    }

    private static Dictionary<string, BucketValue> ReadTable(JsonElement table)
    {
        var result = new Dictionary<string, BucketValue>(StringComparer.Ordinal);
        foreach (JsonProperty property in table.EnumerateObject())
        {
            result[property.Name] = ReadValue(property);
        }
        return result;
    }

    private static BucketValue ReadValue(JsonProperty property)
    {
        JsonElement value = property.Value;
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return BucketValue.Text(value.GetString()!);
            case JsonValueKind.True:
                return BucketValue.Integer(1);
            case JsonValueKind.False:
                return BucketValue.Integer(0);
            case JsonValueKind.Number:
                string raw = value.GetRawText();
                if (raw.IndexOfAny(['.', 'E', 'e']) < 0 && value.TryGetInt64(out long integer))
                {
                    return BucketValue.Integer(integer);
                }
                return BucketValue.Number((float)value.GetDouble());
            default:
                throw new BucketEntryException($"key \"{property.Name}\" holds a JSON {value.ValueKind}, which a bucket cannot hold");
        }
    }

    private static JsonDocument Parse(string text, string what)
    {
        try
        {
            return JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new BucketEntryException($"{what} is not valid JSON: {e.Message}", e);
        }
    }

    private static byte[] FromBase64(string text)
    {
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException e)
        {
            throw new BucketEntryException("\"data\" is not Base64 text", e);
        }
    }

    private static byte[] Gzip(byte[] bytes)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal))
        {
            gzip.Write(bytes);
        }
        return output.ToArray();
    }

    private static string Gunzip(byte[] bytes)
    {
        try
        {
            using var input = new MemoryStream(bytes);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            gzip.CopyTo(output);
            return UTF8_NO_BOM.GetString(output.ToArray());
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException)
        {
            throw new BucketEntryException("\"data\" is not gzip-compressed UTF-8 text", e);
        }
    }
}
