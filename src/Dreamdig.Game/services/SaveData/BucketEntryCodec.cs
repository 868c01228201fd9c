/*
 * Turns a bucket's table into the text kept in the preference store and back. Saving runs
 * EncodeTable, Gzip and Base64 in that order and wraps the result in a small JSON object; loading
 * undoes those steps in reverse and hands the bytes to ReadTable. Damage is handled at two levels:
 * an entry that cannot be unpacked as a whole raises BucketEntryException, while a single unusable
 * member is set aside under another key so that the rest of the table survives.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Dreamdig.Engine.Storage;

namespace HXCore;

/// <summary>
/// The stored form of a bucket: a JSON object with "version", "compressed" and "data", where "data" is
/// the Base64 text of the gzip of the UTF-8 JSON of the bucket's table.
/// </summary>
public static class BucketEntryCodec
{
    /// <summary>
    /// Strict on purpose: malformed UTF-8 raises DecoderFallbackException instead of turning into
    /// replacement characters, and Gunzip relies on that to detect damaged text.
    /// </summary>
    private static readonly UTF8Encoding UTF8_NO_BOM = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string EncodeEntry(IReadOnlyDictionary<string, BucketValue> table, string version)
    {
        string data = Convert.ToBase64String(Gzip(UTF8_NO_BOM.GetBytes(EncodeTable(table))));
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // buffer; reading the buffer inside the block could give cut-off JSON.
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

    /// <summary>The largest table a compressed entry may unpack to; a bigger one is damage, not progress.</summary>
    public const int MAX_TABLE_BYTES = 16 * 1024 * 1024;

    /// <summary>
    /// Reads an entry back; an entry without "compressed": true is the table itself. Each member of the
    /// table is read on its own: one that a bucket cannot hold (an object, an array, null, NaN, text that
    /// is not valid, a second copy of a key) is kept as text under its key with ".corrupt" added, and
    /// reported in <paramref name="problems"/>; every other member is kept.
    /// </summary>
    /// <exception cref="BucketEntryException">The entry is not JSON, or its data does not decode.</exception>
    public static Dictionary<string, BucketValue> DecodeEntry(string entry, List<string>? problems = null)
    {
        byte[] tableBytes;
        using (JsonDocument document = Parse(entry, "entry"))
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new BucketEntryException($"entry is a JSON {root.ValueKind}, not an object");
            }
            // Without a true "compressed" flag the whole entry is read as the table, wrapper names
            // included: {"compressed":false,"data":"x"} gives the key "compressed" with integer 0
            // and the key "data" with text "x".
            if (!root.TryGetProperty("compressed", out JsonElement compressed) || compressed.ValueKind != JsonValueKind.True)
            {
                return ReadTable(UTF8_NO_BOM.GetBytes(entry), "entry", problems);
            }
            if (!root.TryGetProperty("data", out JsonElement data) || data.ValueKind != JsonValueKind.String)
            {
                throw new BucketEntryException("compressed entry has no \"data\" text");
            }
            // Unpacked while the document is still open, since the element reads from the
            // document's memory; the resulting array is independent and outlives it.
            tableBytes = Gunzip(FromBase64(DataText(data)));
        }
        return ReadTable(tableBytes, "\"data\"", problems);
    }

    /// <summary>
    /// GetString cannot return null here because the caller has checked for a string, but it throws
    /// InvalidOperationException when an escape such as a lone surrogate has no valid text. That
    /// becomes the one exception type callers of DecodeEntry expect.
    /// </summary>
    private static string DataText(JsonElement data)
    {
        try
        {
            return data.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new BucketEntryException("\"data\" is not valid text", e);
        }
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
                // A number that came from disk is written back with its original digits, so
                // narrowing it to float in memory does not wear it down with each load and save.
                // Only a number without stored text is formatted afresh.
                writer.WriteRawValue(value.StoredNumberText ?? FormatNumber(value.NumberValue));
                break;
            default:
                writer.WriteStringValue(value.TextValue);
                break;
        }
    }

    /// <summary>Floats keep a decimal point so that a whole float is still a float after a reload.</summary>
    private static string FormatNumber(float number)
    {
        // JSON has no literal for NaN or infinity, so these are written as quoted text and come
        // back as text values, not numbers.
        if (!float.IsFinite(number))
        {
            return "\"" + number.ToString(CultureInfo.InvariantCulture) + "\"";
        }
        string text = number.ToString("R", CultureInfo.InvariantCulture);
        // ReadValue tells floats from integers by these characters: 3 is written as "3.0" and
        // reloads as a number, whereas a bare "3" would reload as an integer. Exponent forms
        // already carry their mark.
        return text.IndexOfAny(['.', 'E', 'e']) >= 0 ? text : text + ".0";
    }

    private static Dictionary<string, BucketValue> ReadTable(byte[] text, string what, List<string>? problems)
    {
        JsonEntryScanner.Result scan = JsonEntryScanner.Scan(text);
        if (scan.Error != null)
        {
            throw new BucketEntryException($"{what} is not a readable JSON object: {scan.Error}");
        }
        var result = new Dictionary<string, BucketValue>(StringComparer.Ordinal);
        foreach (JsonEntryScanner.RawMember member in scan.Members)
        {
            BucketValue? value = member.Name == null ? null : ReadValue(member.RawValue);
            // An undecodable name still needs a key, so the surrounding quotes are cut off and the
            // lenient decoder substitutes whatever bytes it cannot read.
            string name = member.Name ?? Encoding.UTF8.GetString(member.RawName.AsSpan(1, member.RawName.Length - 2));
            // The first usable copy of a key keeps the name; a later copy goes aside even if it is
            // valid too.
            if (value is BucketValue good && !result.ContainsKey(name))
            {
                result[name] = good;
                continue;
            }
            string aside = name + SaveDataManager.CORRUPT_SUFFIX;
            // Numbers the name until it is free, so nothing already read is overwritten: three
            // valid copies of "coins" end up as "coins", "coins.corrupt" and "coins.corrupt.1".
            for (int n = 1; result.ContainsKey(aside); n++)
            {
                aside = name + SaveDataManager.CORRUPT_SUFFIX + "." + n.ToString(CultureInfo.InvariantCulture);
            }
            string rawText = Encoding.UTF8.GetString(member.RawValue);
            result[aside] = BucketValue.Text(rawText);
            string why = member.Name == null ? "has a name that is not valid text"
                : value == null ? $"holds {JsonEntryScanner.Preview(member.RawValue)}, which a bucket cannot hold"
                : "appears twice";
            problems?.Add($"key \"{name}\" {why}; kept it as text under \"{aside}\"");
        }
        return result;
    }

    /// <summary>
    /// Returns null for whatever a bucket cannot hold, which sends the member to ReadTable's
    /// set-aside path. Needs at least one byte, as the first one selects the case. Booleans become
    /// the integers 1 and 0 and are saved as such from then on.
    /// </summary>
    private static BucketValue? ReadValue(byte[] raw)
    {
        switch (raw[0])
        {
            case (byte)'"':
                return JsonEntryScanner.DecodeString(raw) is string text ? BucketValue.Text(text) : null;
            case (byte)'t' when raw.AsSpan().SequenceEqual("true"u8):
                return BucketValue.Integer(1);
            case (byte)'f' when raw.AsSpan().SequenceEqual("false"u8):
                return BucketValue.Integer(0);
        }
        try
        {
            var reader = new Utf8JsonReader(raw);
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number)
            {
                return null;
            }
            // "12" becomes an integer, "12.0" a number. Digits too large for a 64-bit integer,
            // such as 9223372036854775808, also fall through to a number, with the exact text kept
            // beside the rounded float.
            if (raw.AsSpan().IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 && reader.TryGetInt64(out long integer))
            {
                return BucketValue.Integer(integer);
            }
            return BucketValue.StoredNumber((float)reader.GetDouble(), Encoding.UTF8.GetString(raw));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return null;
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
        // Closing the gzip stream writes its final block and trailer, so the array must be taken
        // afterwards. This closes the output stream too, but ToArray still works on a closed
        // MemoryStream.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal))
        {
            gzip.Write(bytes);
        }
        return output.ToArray();
    }

    private static byte[] Gunzip(byte[] bytes)
    {
        try
        {
            using var input = new MemoryStream(bytes);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            byte[] chunk = new byte[64 * 1024];
            int n;
            while ((n = gzip.Read(chunk, 0, chunk.Length)) > 0)
            {
                output.Write(chunk, 0, n);
                // Checked after each chunk, so a small entry that expands enormously is stopped at
                // most one 64 KB chunk past the limit. A table of exactly the limit passes. The
                // exception is not matched by the filter below and leaves unchanged.
                if (output.Length > MAX_TABLE_BYTES)
                {
                    throw new BucketEntryException($"\"data\" unpacks to more than {MAX_TABLE_BYTES / (1024 * 1024)} MB");
                }
            }
            byte[] table = output.ToArray();
            // The count is discarded; the call is made only because it throws on malformed UTF-8,
            // so that damage is reported here and not member by member later.
            UTF8_NO_BOM.GetCharCount(table);
            return table;
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException)
        {
            throw new BucketEntryException("\"data\" is not gzip-compressed UTF-8 text", e);
        }
    }
}
