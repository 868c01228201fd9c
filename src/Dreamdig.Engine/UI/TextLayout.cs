using System.Runtime.InteropServices;
using System.Text;

namespace Dreamdig.Engine.UI;

/// <summary>
/// Text broken into lines for a width: at explicit line breaks, then between words, and inside a word
/// only when the word alone is wider than the line. Spaces at a break are dropped.
/// </summary>
public sealed class TextLayout
{
    private readonly List<int> m_codepoints = new();
    private readonly List<float> m_advances = new();
    private readonly List<TextLine> m_lines = new();

    private TextLayout(Font font)
    {
        Font = font;
    }

    public Font Font { get; private set; }

    public IReadOnlyList<int> Codepoints => m_codepoints;

    /// <summary>Each code point's advance in pixels.</summary>
    public IReadOnlyList<float> Advances => m_advances;

    public IReadOnlyList<TextLine> Lines => m_lines;

    public float FontSize { get; private set; }

    /// <summary>From one line's top to the next one's.</summary>
    public float LineHeight { get; private set; }

    /// <summary>The widest line.</summary>
    public float Width
    {
        get
        {
            float widest = 0f;
            foreach (TextLine line in m_lines)
            {
                widest = MathF.Max(widest, line.Width);
            }
            return widest;
        }
    }

    /// <summary>All lines: the last one counts its glyph height, not the gap after it.</summary>
    public float Height => m_lines.Count == 0 ? 0f : (m_lines.Count - 1) * LineHeight + FontSize;

    /// <summary>Lays <paramref name="text"/> out at <paramref name="size"/> pixels; <paramref name="maxWidth"/> infinite for no wrapping.</summary>
    public static TextLayout Build(Font font, string text, float size, float maxWidth, float lineSpacing = 1f)
    {
        var layout = new TextLayout(font);
        layout.Refill(font, text, size, maxWidth, lineSpacing);
        return layout;
    }

    /// <summary>
    /// Lays the text out again into this layout's own lists: a label whose text changes while it is shown (a clock)
    /// keeps one layout and makes no garbage once its lists have grown to the longest text.
    /// </summary>
    internal void Refill(Font font, ReadOnlySpan<char> text, float size, float maxWidth, float lineSpacing)
    {
        Font = font;
        FontSize = size;
        LineHeight = font.LineHeight(size) * lineSpacing;
        m_codepoints.Clear();
        m_advances.Clear();
        m_lines.Clear();
        // Broken surrogates read as the replacement character, one per bad unit, as the string's rune walk has it.
        for (int at = 0; at < text.Length;)
        {
            Rune.DecodeFromUtf16(text[at..], out Rune rune, out int used);
            m_codepoints.Add(rune.Value);
            m_advances.Add(rune.Value is '\n' or '\r' ? 0f : font.Advance(rune.Value, size));
            at += Math.Max(1, used);
        }
        ReadOnlySpan<int> cps = CollectionsMarshal.AsSpan(m_codepoints);
        ReadOnlySpan<float> adv = CollectionsMarshal.AsSpan(m_advances);
        int paragraph = 0;
        for (int i = 0; i <= cps.Length; i++)
        {
            if (i == cps.Length || cps[i] == '\n')
            {
                int end = i > paragraph && cps[i - 1] == '\r' ? i - 1 : i;
                Wrap(cps, adv, paragraph, end, maxWidth, m_lines);
                paragraph = i + 1;
            }
        }
    }

    private static void Wrap(ReadOnlySpan<int> cps, ReadOnlySpan<float> adv, int start, int end, float maxWidth, List<TextLine> lines)
    {
        int lineStart = start;
        float width = 0f;
        int lastSpace = -1;
        for (int i = start; i < end; i++)
        {
            bool space = cps[i] == ' ';
            if (!space && width + adv[i] > maxWidth && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    lines.Add(Line(cps, adv, lineStart, lastSpace));
                    lineStart = lastSpace + 1;
                    while (lineStart < i && cps[lineStart] == ' ')
                    {
                        lineStart++;
                    }
                }
                else
                {
                    lines.Add(Line(cps, adv, lineStart, i));
                    lineStart = i;
                }
                width = Sum(adv, lineStart, i);
                lastSpace = -1;
            }
            if (space)
            {
                lastSpace = i;
            }
            width += adv[i];
        }
        lines.Add(Line(cps, adv, lineStart, end));
    }

    private static TextLine Line(ReadOnlySpan<int> cps, ReadOnlySpan<float> adv, int start, int end)
    {
        int visibleEnd = end;
        while (visibleEnd > start && cps[visibleEnd - 1] == ' ')
        {
            visibleEnd--;
        }
        return new TextLine(start, end, Sum(adv, start, visibleEnd));
    }

    private static float Sum(ReadOnlySpan<float> adv, int start, int end)
    {
        float w = 0f;
        for (int i = start; i < end; i++)
        {
            w += adv[i];
        }
        return w;
    }
}
