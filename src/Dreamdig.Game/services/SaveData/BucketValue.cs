using System.Globalization;

namespace HXCore;

/// <summary>
/// One value of a bucket's table. Ints and bools are integers, floats are numbers, and longs, strings,
/// lists and dictionaries are text.
/// </summary>
public readonly struct BucketValue : IEquatable<BucketValue>
{
    private readonly long m_integer;
    private readonly float m_number;
    private readonly string? m_text;
    private readonly string? m_storedNumber;

    private BucketValue(BucketValueKind kind, long integer, float number, string? text, string? storedNumber = null)
    {
        Kind = kind;
        m_integer = integer;
        m_number = number;
        m_text = text;
        m_storedNumber = storedNumber;
    }

    public BucketValueKind Kind { get; }

    public static BucketValue Integer(long value) => new(BucketValueKind.INTEGER, value, 0f, null);

    public static BucketValue Number(float value) => new(BucketValueKind.NUMBER, 0, value, null);

    /// <summary>
    /// A number read from disk, with the text it was stored as: written back unchanged, so a number a
    /// float cannot hold (1e39, more digits than a float keeps) is not rewritten by a save that did not touch it.
    /// </summary>
    public static BucketValue StoredNumber(float value, string storedText) => new(BucketValueKind.NUMBER, 0, value, null, storedText);

    /// <summary>The JSON text this number was read from, or null for a value the game wrote.</summary>
    public string? StoredNumberText => m_storedNumber;

    public static BucketValue Text(string value) => new(BucketValueKind.TEXT, 0, 0f, value);

    /// <summary>The value as a 32-bit integer; a float with no fraction counts, since a whole float may come back from disk looking like an integer.</summary>
    public bool TryGetInt(out int value)
    {
        switch (Kind)
        {
            case BucketValueKind.INTEGER when m_integer is >= int.MinValue and <= int.MaxValue:
                value = (int)m_integer;
                return true;
            case BucketValueKind.NUMBER when m_number == MathF.Truncate(m_number) && m_number is >= int.MinValue and <= int.MaxValue:
                value = (int)m_number;
                return true;
            default:
                value = 0;
                return false;
        }
    }

    public bool TryGetFloat(out float value)
    {
        switch (Kind)
        {
            case BucketValueKind.NUMBER:
                // A stored number too large for a float reads as the caller's default, not as infinity.
                value = m_number;
                return m_storedNumber == null || float.IsFinite(m_number);
            case BucketValueKind.INTEGER:
                value = m_integer;
                return true;
            case BucketValueKind.TEXT:
                // Non-finite floats are kept as text because JSON has no literal for them.
                return float.TryParse(m_text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
            default:
                value = 0f;
                return false;
        }
    }

    public bool TryGetLong(out long value)
    {
        switch (Kind)
        {
            case BucketValueKind.TEXT:
                return long.TryParse(m_text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
            case BucketValueKind.INTEGER:
                value = m_integer;
                return true;
            default:
                value = 0;
                return false;
        }
    }

    public bool TryGetText(out string value)
    {
        value = m_text ?? "";
        return Kind == BucketValueKind.TEXT;
    }

    public long IntegerValue => m_integer;

    public float NumberValue => m_number;

    public string TextValue => m_text ?? "";

    public bool Equals(BucketValue other) =>
        Kind == other.Kind && m_integer == other.m_integer && m_number.Equals(other.m_number) && m_text == other.m_text;

    public override bool Equals(object? obj) => obj is BucketValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, m_integer, m_number, m_text);

    public override string ToString() => Kind switch
    {
        BucketValueKind.INTEGER => m_integer.ToString(CultureInfo.InvariantCulture),
        BucketValueKind.NUMBER => m_number.ToString("R", CultureInfo.InvariantCulture),
        _ => "\"" + m_text + "\"",
    };
}
