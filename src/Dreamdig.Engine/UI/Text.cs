using System.Numerics;

namespace Dreamdig.Engine.UI;

/// <summary>
/// A label: text in a font, size and colour, aligned in its rectangle and wrapped at its width. With
/// best fit the size shrinks from <c>m_maxSize</c> towards <c>m_minSize</c> until the text fits.
/// Code that finds labels by kind name ("Text") writes them through the property named "text".
/// </summary>
public sealed class Text : Graphic, ICopySource
{
    private string m_text = "";
    private Font? m_font;
    private int m_fontSize = 14;
    private TextAnchor m_alignment = TextAnchor.UPPER_LEFT;
    private bool m_wrap = true;
    private float m_lineSpacing = 1f;
    private bool m_bestFit;
    private int m_minSize = 10;
    private int m_maxSize = 40;

    // Text given as characters (SetText) lives here; m_text is made from it only when someone reads the string.
    [NonSerialized]
    private char[] m_chars = [];
    [NonSerialized]
    private int m_charCount;
    [NonSerialized]
    private bool m_textFromChars;
    // Counts changes of the characters shown, so the layout is only made again when they change.
    [NonSerialized]
    private int m_version;
    [NonSerialized]
    private TextLayout? m_measured;
    [NonSerialized]
    private (int Version, object Source, Font Font, int Size, float Spacing, float Width) m_measuredKey;
    [NonSerialized]
    private TextLayout? m_layout;
    [NonSerialized]
    private (int Version, object Source, Font Font, int Size, bool Wrap, float Spacing, bool Fit, int Min, int Max, Vector2 Rect) m_layoutKey;

    /// <summary>The label's text. Lower case as the writable property of a label is named.</summary>
#pragma warning disable IDE1006
    public string text
#pragma warning restore IDE1006
    {
        get
        {
            if (m_textFromChars)
            {
                m_text = new string(m_chars, 0, m_charCount);
                m_textFromChars = false;
            }
            return m_text;
        }
        set
        {
            value ??= "";
            if (!Characters.SequenceEqual(value))
            {
                m_version++;
            }
            m_text = value;
            m_textFromChars = false;
        }
    }

    /// <summary>The characters shown, read without making a string.</summary>
    public ReadOnlySpan<char> Characters => m_textFromChars ? m_chars.AsSpan(0, m_charCount) : m_text.AsSpan();

    /// <summary>
    /// Shows <paramref name="characters"/> (copied) without making a string: for text that changes while it is shown,
    /// formatted into a reused buffer. Nothing is laid out again when the characters are the ones already shown.
    /// </summary>
    public void SetText(ReadOnlySpan<char> characters)
    {
        if (characters.SequenceEqual(Characters))
        {
            return;
        }
        if (m_chars.Length < characters.Length)
        {
            m_chars = new char[Math.Max(characters.Length, 2 * m_chars.Length)];
        }
        characters.CopyTo(m_chars);
        m_charCount = characters.Length;
        m_textFromChars = true;
        m_version++;
    }

    // A copy takes the string field only: make it from the characters first.
    void ICopySource.BeforeCopied() => _ = text;

    public Font Font
    {
        get => m_font ?? Font.Default;
        set => m_font = value;
    }

    public int FontSize
    {
        get => m_fontSize;
        set => m_fontSize = Math.Max(1, value);
    }

    public TextAnchor Alignment
    {
        get => m_alignment;
        set => m_alignment = value;
    }

    /// <summary>Break lines at the rectangle's width; when false a line runs on past it.</summary>
    public bool Wrap
    {
        get => m_wrap;
        set => m_wrap = value;
    }

    public float LineSpacing
    {
        get => m_lineSpacing;
        set => m_lineSpacing = value;
    }

    public bool BestFit
    {
        get => m_bestFit;
        set => m_bestFit = value;
    }

    public int MinSize
    {
        get => m_minSize;
        set => m_minSize = Math.Max(1, value);
    }

    public int MaxSize
    {
        get => m_maxSize;
        set => m_maxSize = Math.Max(1, value);
    }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the best fit's choice.</summary>
    public int EffectiveFontSize => (int)CurrentLayout().FontSize;

    /// <summary>Width the text needs on one line per paragraph, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth => Measure(float.PositiveInfinity).Width;

    /// <summary>Height the text needs at the rectangle's width and <see cref="FontSize"/>.</summary>
    public float PreferredHeight => Measure(m_wrap ? RectTransform.Size.X : float.PositiveInfinity).Height;

    /// <summary>
    /// The text laid out at <see cref="FontSize"/> for <paramref name="width"/>, in a layout the label keeps for measuring:
    /// a layout group asks for its labels' heights every frame.
    /// </summary>
    private TextLayout Measure(float width)
    {
        var key = (m_version, m_textFromChars ? m_chars : (object)m_text, Font, m_fontSize, m_lineSpacing, width);
        if (m_measured != null && key == m_measuredKey)
        {
            return m_measured;
        }
        m_measured ??= TextLayout.Build(key.Item3, "", m_fontSize, width, m_lineSpacing);
        m_measured.Refill(key.Item3, Characters, m_fontSize, width, m_lineSpacing);
        m_measuredKey = key;
        return m_measured;
    }

    /// <summary>The lines as drawn now: the label's own layout, laid out again in place when the label changes.</summary>
    public TextLayout CurrentLayout()
    {
        Vector2 rect = RectTransform.Size;
        // The source also catches the authored string written straight into its field (content loading).
        var key = (m_version, m_textFromChars ? m_chars : (object)m_text, Font, m_fontSize, m_wrap, m_lineSpacing, m_bestFit, m_minSize, m_maxSize, rect);
        if (m_layout != null && key == m_layoutKey)
        {
            return m_layout;
        }
        float width = m_wrap ? rect.X : float.PositiveInfinity;
        m_layout ??= TextLayout.Build(key.Item3, "", m_fontSize, width, m_lineSpacing);
        if (m_bestFit)
        {
            Fit(m_layout, key.Item3, width, rect);
        }
        else
        {
            m_layout.Refill(key.Item3, Characters, m_fontSize, width, m_lineSpacing);
        }
        m_layoutKey = key;
        return m_layout;
    }

    internal override void Populate(UiDrawList list, in UiDrawContext context)
    {
        Color color = DrawColor(context.Alpha);
        if (color.A <= 0f || Characters.Length == 0)
        {
            return;
        }
        TextLayout layout = CurrentLayout();
        Rect r = context.Rect;
        int column = (int)m_alignment % 3, row = (int)m_alignment / 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.YMax - (r.Height - layout.Height) * 0.5f,
            _ => r.YMin + layout.Height,
        };
        // Glyph size and turn on screen follow the element's world transform (canvas scale included).
        Vector3 axis = Vector3.TransformNormal(Vector3.UnitX, context.World);
        float pixels = new Vector2(axis.X, axis.Y).Length();
        float rotation = MathF.Atan2(-axis.Y, axis.X) * (180f / MathF.PI);
        Font font = layout.Font;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            TextLine line = layout.Lines[li];
            float x = r.XMin + (r.Width - line.Width) * column * 0.5f;
            float lineTop = top - li * layout.LineHeight;
            for (int i = line.Start; i < line.End; i++)
            {
                int cp = layout.Codepoints[i];
                if (cp > ' ')
                {
                    list.AddGlyph(font.FontFor(cp), cp, ToScreen(context, new Vector2(x, lineTop)), layout.FontSize * pixels, rotation, color);
                }
                x += layout.Advances[i];
            }
        }
    }

    private void Fit(TextLayout layout, Font font, float width, Vector2 rect)
    {
        int low = Math.Min(m_minSize, m_maxSize), high = Math.Max(m_minSize, m_maxSize);
        // Down from the largest size: wrapping makes the fit not quite monotonic in the size, so no bisection.
        for (int size = high; size > low; size--)
        {
            layout.Refill(font, Characters, size, width, m_lineSpacing);
            if (Fits(layout, rect))
            {
                return;
            }
        }
        layout.Refill(font, Characters, low, width, m_lineSpacing);
    }

    private static bool Fits(TextLayout layout, Vector2 rect)
        => layout.Height <= rect.Y + 0.001f && layout.Width <= rect.X + 0.001f;
}
