namespace Dreamdig.Engine.UI;

/// <summary>
/// Text broken into lines for a width: at explicit line breaks, then between words, and inside a word
/// only when the word alone is wider than the line. Spaces at a break are dropped.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(Font font, int[] codepoints, float[] advances, List<TextLine> lines, float size, float lineHeight)
    {
        Font = font;
        Codepoints = codepoints;
        Advances = advances;
        Lines = lines;
        FontSize = size;
        LineHeight = lineHeight;
    }

    public Font Font { get; }

    public IReadOnlyList<int> Codepoints { get; }

    /// <summary>Each code point's advance in pixels.</summary>
    public IReadOnlyList<float> Advances { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    public float FontSize { get; }

    /// <summary>From one line's top to the next one's.</summary>
    public float LineHeight { get; }

    /// <summary>The widest line.</summary>
    public float Width => Lines.Count == 0 ? 0f : Lines.Max(l => l.Width);

    /// <summary>All lines: the last one counts its glyph height, not the gap after it.</summary>
    public float Height => Lines.Count == 0 ? 0f : (Lines.Count - 1) * LineHeight + FontSize;

    /// <summary>Lays <paramref name="text"/> out at <paramref name="size"/> pixels; <paramref name="maxWidth"/> infinite for no wrapping.</summary>
    public static TextLayout Build(Font font, string text, float size, float maxWidth, float lineSpacing = 1f)
    {
        int[] cps = text.EnumerateRunes().Select(r => r.Value).ToArray();
        float[] adv = new float[cps.Length];
        for (int i = 0; i < cps.Length; i++)
        {
            adv[i] = cps[i] is '\n' or '\r' ? 0f : font.Advance(cps[i], size);
        }
        var lines = new List<TextLine>();
        int paragraph = 0;
        for (int i = 0; i <= cps.Length; i++)
        {
            if (i == cps.Length || cps[i] == '\n')
            {
                int end = i > paragraph && cps[i - 1] == '\r' ? i - 1 : i;
                Wrap(cps, adv, paragraph, end, maxWidth, lines);
                paragraph = i + 1;
            }
        }
        return new TextLayout(font, cps, adv, lines, size, font.LineHeight(size) * lineSpacing);
    }

    private static void Wrap(int[] cps, float[] adv, int start, int end, float maxWidth, List<TextLine> lines)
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

    private static TextLine Line(int[] cps, float[] adv, int start, int end)
    {
        int visibleEnd = end;
        while (visibleEnd > start && cps[visibleEnd - 1] == ' ')
        {
            visibleEnd--;
        }
        return new TextLine(start, end, Sum(adv, start, visibleEnd));
    }

    private static float Sum(float[] adv, int start, int end)
    {
        float w = 0f;
        for (int i = start; i < end; i++)
        {
            w += adv[i];
        }
        return w;
    }
}
