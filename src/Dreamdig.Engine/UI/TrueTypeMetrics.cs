/*
 * Turns the bytes of a font file into a lookup from code point to advance width, plus a few
 * font-wide numbers, all in font units rather than pixels. Read is the way in: it checks the
 * signature, finds five tables through the directory, then joins the character map (code point to
 * glyph) with hmtx (glyph to advance). CharacterMap picks one Unicode subtable and expands it in
 * full. Nothing changes after construction, so lookups never go back to the bytes.
 */
using System.Buffers.Binary;

namespace Dreamdig.Engine.UI;

/// <summary>
/// The horizontal metrics of a TrueType or OpenType font read from its tables: units per em, ascender,
/// descender, line gap and the advance width of every character the font maps. Enough to lay text
/// out without drawing it.
/// </summary>
internal sealed class TrueTypeMetrics
{
    /// <summary>
    /// Holds only characters that have a glyph of their own; for others TryAdvance returns false,
    /// and MissingAdvance gives the width of glyph 0.
    /// </summary>
    private readonly Dictionary<int, ushort> m_advances;

    private TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, Dictionary<int, ushort> advances, ushort missingAdvance)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        m_advances = advances;
        MissingAdvance = missingAdvance;
    }

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    /// <summary>Negative: below the baseline.</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>The advance of the "missing glyph" box.</summary>
    public ushort MissingAdvance { get; }

    public IEnumerable<int> Codepoints => m_advances.Keys;

    public bool Has(int codepoint) => m_advances.ContainsKey(codepoint);

    public bool TryAdvance(int codepoint, out ushort advance) => m_advances.TryGetValue(codepoint, out advance);

    /// <summary>Reads a font file's bytes; throws <see cref="InvalidDataException"/> naming the missing or broken table.</summary>
    public static TrueTypeMetrics Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            throw new InvalidDataException("too short for a font");
        }
        uint version = U32(data, 0);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
        {
            throw new InvalidDataException("not a TrueType or OpenType font");
        }
        int tables = U16(data, 4);
        // -1 marks a table not found; if a tag occurs twice, the later offset stays.
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (int i = 0; i < tables; i++)
        {
            // A 12-byte header, then 16-byte records with the tag at 0 and the offset at 8: record
            // 2 starts at 12 + 2 * 16 = 44.
            int record = 12 + i * 16;
            if (record + 16 > data.Length)
            {
                throw new InvalidDataException("the table directory is cut short");
            }
            string tag = System.Text.Encoding.ASCII.GetString(data.Slice(record, 4));
            int offset = (int)U32(data, record + 8);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
                case "maxp": maxp = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0)
        {
            throw new InvalidDataException("a table the layout needs (head, hhea, hmtx, cmap or maxp) is missing");
        }
        int unitsPerEm = U16(data, head + 18);
        int ascender = S16(data, hhea + 4);
        int descender = S16(data, hhea + 6);
        int lineGap = S16(data, hhea + 8);
        int longMetrics = U16(data, hhea + 34);
        int glyphCount = U16(data, maxp + 4);
        // Descender is normally negative, so the difference is the full height: 1900 - (-480) =
        // 2380.
        if (unitsPerEm == 0 || longMetrics == 0 || ascender - descender <= 0)
        {
            throw new InvalidDataException("the font's metrics are empty");
        }
        var advances = new Dictionary<int, ushort>();
        foreach ((int codepoint, int glyph) in CharacterMap(data, cmap))
        {
            if (glyph > 0 && glyph < glyphCount)
            {
                // Only the first longMetrics glyphs have a 4-byte entry; later ones share the
                // last. With longMetrics 3, glyph 10 reads entry 2, at hmtx + 8. TryAdd keeps the
                // first glyph of a code point mapped twice.
                advances.TryAdd(codepoint, U16(data, hmtx + 4 * Math.Min(glyph, longMetrics - 1)));
            }
        }
        return new TrueTypeMetrics(unitsPerEm, ascender, descender, lineGap, advances, U16(data, hmtx));
    }

    /// <summary>
    /// Fills a list instead of yielding, because an iterator cannot take a span parameter. Pairs
    /// with glyph 0 may be included; Read drops them.
    /// </summary>
    private static IEnumerable<(int Codepoint, int Glyph)> CharacterMap(ReadOnlySpan<byte> data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int best = -1, bestScore = 0;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(data, cmap + 4 + i * 8);
            int encoding = U16(data, cmap + 6 + i * 8);
            int offset = cmap + (int)U32(data, cmap + 8 + i * 8);
            int format = U16(data, offset);
            // Full Unicode (format 12) beats the basic plane (format 4).
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) or (0, 1, 4) or (0, 0, 4) => 2,
                _ => 0,
            };
            // Strictly greater, so the first of equally good subtables stays and one that scores 0
            // is never chosen.
            if (score > bestScore)
            {
                best = offset;
                bestScore = score;
            }
        }
        if (best < 0)
        {
            throw new InvalidDataException("the font has no Unicode character map");
        }
        var result = new List<(int, int)>();
        if (U16(data, best) == 12)
        {
            uint groups = U32(data, best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int at = best + 16 + (int)g * 12;
                uint start = U32(data, at), end = U32(data, at + 4), glyph = U32(data, at + 8);
                // Glyphs run in step with code points: start 65 and glyph 36 give 67 the glyph 38.
                // The upper cap also ends the loop when end is the largest uint, which c could
                // never pass.
                for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                {
                    result.Add(((int)c, (int)(glyph + c - start)));
                }
            }
            return result;
        }
        int segments = U16(data, best + 6) / 2;
        int ends = best + 14;
        // Two padding bytes follow the end codes. With 3 segments, ends begin at best + 14, starts
        // at + 22, deltas at + 28 and range offsets at + 34.
        int starts = ends + segments * 2 + 2;
        int deltas = starts + segments * 2;
        int rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            int delta = S16(data, deltas + s * 2);
            int rangeOffsetAt = rangeOffsets + s * 2;
            int rangeOffset = U16(data, rangeOffsetAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The mask makes the sum wrap at 16 bits: 65 with delta -29 gives 36, 10 with
                    // delta -20 gives 65526.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own place in the table, not from the
                    // start of the subtable.
                    int at = rangeOffsetAt + rangeOffset + (c - start) * 2;
                    glyph = U16(data, at);
                    if (glyph != 0)
                    {
                        // A stored 0 means no glyph and must stay 0; adding the delta would turn
                        // it into some other character's glyph.
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }
                result.Add((c, glyph));
            }
        }
        return result;
    }

    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));

    private static short S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
