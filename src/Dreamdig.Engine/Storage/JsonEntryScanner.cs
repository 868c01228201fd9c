using System.Text;
using System.Text.Json;

namespace Dreamdig.Engine.Storage;

/// <summary>
/// Splits the text of one JSON object into its members without judging their values, so that a save
/// with one damaged value still gives up every other value. Each member keeps its exact bytes: a value
/// nobody changes can be written back as it was read. A syntax error stops the scan; the members before
/// it are kept and the error is reported.
/// </summary>
public static class JsonEntryScanner
{
    /// <summary>One member: its name as bytes (quotes included), the decoded name unless it is not valid text, and its value's bytes.</summary>
    public readonly record struct RawMember(byte[] RawName, string? Name, byte[] RawValue);

    public sealed class Result
    {
        public List<RawMember> Members { get; } = new();

        /// <summary>Why the scan stopped early, or null when the whole text was one well-formed object.</summary>
        public string? Error { get; internal set; }
    }

    public static Result Scan(ReadOnlySpan<byte> text)
    {
        var result = new Result();
        int pos = 0;
        if (text.StartsWith("\uFEFF"u8))
        {
            pos = 3;
        }
        pos = SkipSpace(text, pos);
        if (pos >= text.Length || text[pos] != (byte)'{')
        {
            result.Error = "the top level is not a JSON object";
            return result;
        }
        pos = SkipSpace(text, pos + 1);
        if (pos < text.Length && text[pos] == (byte)'}')
        {
            return Finish(text, pos + 1, result);
        }
        while (true)
        {
            if (pos >= text.Length || text[pos] != (byte)'"')
            {
                return Fail(result, "expected a member name", pos);
            }
            int nameEnd = EndOfString(text, pos);
            if (nameEnd < 0)
            {
                return Fail(result, "unterminated member name", pos);
            }
            ReadOnlySpan<byte> rawName = text[pos..nameEnd];
            pos = SkipSpace(text, nameEnd);
            if (pos >= text.Length || text[pos] != (byte)':')
            {
                return Fail(result, "expected ':'", pos);
            }
            pos = SkipSpace(text, pos + 1);
            int valueEnd = EndOfValue(text, pos);
            if (valueEnd <= pos)
            {
                return Fail(result, "expected a value", pos);
            }
            result.Members.Add(new RawMember(rawName.ToArray(), DecodeString(rawName), text[pos..valueEnd].ToArray()));
            pos = SkipSpace(text, valueEnd);
            if (pos < text.Length && text[pos] == (byte)',')
            {
                pos = SkipSpace(text, pos + 1);
                continue;
            }
            if (pos < text.Length && text[pos] == (byte)'}')
            {
                return Finish(text, pos + 1, result);
            }
            return Fail(result, "expected ',' or '}'", pos);
        }
    }

    /// <summary>The text of a JSON string token, or null when it is not one or does not decode (a lone surrogate, bad UTF-8).</summary>
    public static string? DecodeString(ReadOnlySpan<byte> rawString)
    {
        try
        {
            var reader = new Utf8JsonReader(rawString);
            if (!reader.Read() || reader.TokenType != JsonTokenType.String)
            {
                return null;
            }
            string value = reader.GetString()!;
            return reader.Read() ? null : value;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static Result Finish(ReadOnlySpan<byte> text, int pos, Result result)
    {
        pos = SkipSpace(text, pos);
        if (pos < text.Length)
        {
            return Fail(result, "text after the end of the object", pos);
        }
        return result;
    }

    private static Result Fail(Result result, string what, int pos)
    {
        result.Error = $"{what} at byte {pos}";
        return result;
    }

    private static int SkipSpace(ReadOnlySpan<byte> text, int pos)
    {
        while (pos < text.Length && text[pos] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
        {
            pos++;
        }
        return pos;
    }

    /// <summary>The position just past the closing quote of the string starting at <paramref name="pos"/>, or -1.</summary>
    private static int EndOfString(ReadOnlySpan<byte> text, int pos)
    {
        for (int i = pos + 1; i < text.Length; i++)
        {
            if (text[i] == (byte)'\\')
            {
                i++;
            }
            else if (text[i] == (byte)'"')
            {
                return i + 1;
            }
        }
        return -1;
    }

    /// <summary>
    /// The end of the value at <paramref name="pos"/>: a string, a bracketed object or array (nesting and
    /// strings inside followed), or a bare word such as a number, true or NaN. Returns <paramref name="pos"/> or less when there is none.
    /// </summary>
    private static int EndOfValue(ReadOnlySpan<byte> text, int pos)
    {
        if (pos >= text.Length)
        {
            return pos;
        }
        byte first = text[pos];
        if (first == (byte)'"')
        {
            return EndOfString(text, pos);
        }
        if (first is (byte)'{' or (byte)'[')
        {
            int depth = 0;
            for (int i = pos; i < text.Length; i++)
            {
                byte b = text[i];
                if (b == (byte)'"')
                {
                    int end = EndOfString(text, i);
                    if (end < 0)
                    {
                        return -1;
                    }
                    i = end - 1;
                }
                else if (b is (byte)'{' or (byte)'[')
                {
                    depth++;
                }
                else if (b is (byte)'}' or (byte)']' && --depth == 0)
                {
                    return i + 1;
                }
            }
            return -1;
        }
        int j = pos;
        while (j < text.Length && text[j] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)'{' or (byte)'[' or (byte)'"'))
        {
            j++;
        }
        return j;
    }

    /// <summary>The JSON text of a value for a log line, shortened.</summary>
    public static string Preview(byte[] raw)
    {
        string text = Encoding.UTF8.GetString(raw, 0, Math.Min(raw.Length, 40));
        return raw.Length > 40 ? text + "..." : text;
    }
}
