/*
 * Tests how text is measured, wrapped, aligned, fitted, rotated, copied and turned into glyph draw
 * commands, all without a window. Each test makes its label with NewText on the canvas from the
 * constructor, then reads either the layout or the draw list built by Ui. Layout figures are in
 * canvas units and draw commands in screen pixels; the canvas is 1080 wide on a 540 pixel screen,
 * so pixels are half the units. Two tests also count allocated bytes, and there the order of first
 * use, counting and reading back matters.
 */
using System.Numerics;
using Dreamdig.Engine.UI;

namespace Dreamdig.Engine.Tests.UI;

public sealed class TextTests : UiTestBase
{
    private readonly Canvas m_canvas;

    public TextTests()
    {
        // The base constructor has already run, so the screen size is set and the font file is in
        // place before the canvas exists.
        m_canvas = NewCanvas();
    }

    private Text NewText(string content, Vector2 size, int fontSize = 40)
    {
        RectTransform rt = NewElement("Label", m_canvas, Vector2.Zero, size);
        Text text = rt.GameObject.AddComponent<Text>();
        text.text = content;
        text.FontSize = fontSize;
        return text;
    }

    [Fact]
    public void The_bundled_font_measures_headless_from_its_own_metrics()
    {
        Font font = Font.Default;
        Assert.Equal("DejaVuSans", font.Name);
        Assert.True(font.HasGlyph('é'));
        Assert.False(font.HasGlyph(0x4E2D)); // no CJK in this font
        Assert.Equal(2f * font.MeasureWidth("W", 20), font.MeasureWidth("WW", 20), 4);
        // Width grows in proportion to font size, which is why the alignment test can halve a
        // width measured at 40 to get pixels.
        Assert.Equal(2f * font.MeasureWidth("Hello", 20), font.MeasureWidth("Hello", 40), 4);
        Assert.True(font.MeasureWidth("i", 20) < font.MeasureWidth("W", 20));
        // A character it lacks is measured by the font that draws it: a system CJK font, else the bundled box.
        Font cjk = font.FontFor(0x4E2D);
        Assert.Equal(cjk == font ? font.Advance(Font.MISSING_GLYPH, 20) : cjk.Advance(0x4E2D, 20), font.Advance(0x4E2D, 20));
        // A character of a script with no fallback (Myanmar) stands as the box, not as "?".
        Assert.False(font.HasGlyph(0x1000));
        Assert.Equal(Font.MISSING_GLYPH, font.StandIn);
        Assert.Equal(font.Advance(Font.MISSING_GLYPH, 20), font.Advance(0x1000, 20));
        Assert.NotEqual(font.Advance('?', 20), font.Advance(0x1000, 20));
        Assert.InRange(font.Ascent(100), 70f, 90f);
        Assert.InRange(font.LineHeight(100), 100f, 125f);
    }

    [Fact]
    public void Lines_break_between_words_and_inside_a_word_only_when_it_alone_is_too_wide()
    {
        Font font = Font.Default;
        // One unit too narrow for all three words, so "brown" has to move down to the second line.
        float width = font.MeasureWidth("The quick brown", 40) - 1f;
        TextLayout layout = TextLayout.Build(font, "The quick brown fox\nSupercalifragilistic", 40, width);
        // End is exclusive, and the space at a break belongs to neither line, so the pieces
        // compare equal without trimming.
        string Line(int i) => string.Concat(layout.Codepoints.Skip(layout.Lines[i].Start).Take(layout.Lines[i].End - layout.Lines[i].Start).Select(c => char.ConvertFromUtf32(c)));
        Assert.Equal("The quick", Line(0));
        Assert.Equal("brown fox", Line(1));
        Assert.Equal(font.MeasureWidth("The quick", 40), layout.Lines[0].Width, 3);
        Assert.True(layout.Lines.Count >= 4); // the long word needs two lines of its own
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.01f));
        Assert.Equal("Supercalifragilistic", string.Concat(Enumerable.Range(2, layout.Lines.Count - 2).Select(Line)));
        // The last line adds only the font size, not a full line height: four lines come to 3 ×
        // LineHeight + 40.
        Assert.Equal((layout.Lines.Count - 1) * layout.LineHeight + 40f, layout.Height, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UPPER_LEFT, 0f, 1f)]
    [InlineData(TextAnchor.MIDDLE_CENTER, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LOWER_RIGHT, 1f, 0f)]
    public void Alignment_places_the_glyphs_in_the_rectangle(TextAnchor alignment, float fx, float fy)
    {
        Text text = NewText("Hi", new Vector2(600, 400));
        text.Alignment = alignment;
        UiDrawList list = Ui.BuildDrawList();
        UiDrawCommand first = list.Commands.First(c => c.Kind == UiDrawCommandKind.GLYPH);
        Font font = Font.Default;
        // The rectangle spans 300 × 200 pixels around the screen centre (270, 480) at half scale.
        float lineWidth = font.MeasureWidth("Hi", 40) * 0.5f;
        // fx shares out the free width: 0 starts the line at the left edge, x = 120, and 1 makes
        // it end at the right edge, 420.
        float x = 270f - 150f + (300f - lineWidth) * fx;
        // fy is 1 at the top while screen pixels count downwards, hence 1 - fy. One line is 20
        // pixels high (40 halved), so the three cases give tops of 380, 470 and 560.
        float top = 480f - 100f + (200f - 20f) * (1f - fy);
        Assert.Equal(x, first.Position.X, 2);
        Assert.Equal(top, first.Position.Y, 2);
        Assert.Equal(20f, first.Size, 4);
        Assert.Equal('H', first.Codepoint);
        Assert.Equal(2, list.Commands.Count(c => c.Kind == UiDrawCommandKind.GLYPH));
    }

    [Fact]
    public void Best_fit_shrinks_long_text_to_fit_and_leaves_short_text_at_the_largest_size()
    {
        Text text = NewText("A caption long enough to need several lines at a large size", new Vector2(400, 200));
        text.BestFit = true;
        text.MinSize = 10;
        text.MaxSize = 60;
        int size = text.EffectiveFontSize;
        // The upper bound is 59, not 60, so the test fails if no shrinking took place.
        Assert.InRange(size, 10, 59);
        TextLayout layout = text.CurrentLayout();
        Assert.True(layout.Height <= 200.01f);
        // One size larger overflows the 200 units at the same width of 400, so the size found is
        // the largest that fits, not just one that does.
        Assert.True(TextLayout.Build(Font.Default, text.text, size + 1, 400).Height > 200f);

        text.text = "OK";
        Assert.Equal(60, text.EffectiveFontSize);
    }

    [Fact]
    public void A_label_is_found_by_kind_name_and_written_through_its_text_property()
    {
        Text text = NewText("0", new Vector2(200, 100));
        Component label = text.GameObject.GetComponent("Text")!;
        // The property is looked up by its exact, case-sensitive name, so renaming it would fail
        // here at run time and not when compiling.
        label.GetType().GetProperty("text")!.SetValue(label, "$1,200");
        Assert.Equal("$1,200", text.text);
    }

    [Fact]
    public void Text_rotated_with_its_element_draws_rotated_glyphs()
    {
        Text text = NewText("A", new Vector2(200, 100));
        text.Transform.LocalRotation = Quat.Euler(0, 0, 90);
        UiDrawCommand glyph = Ui.BuildDrawList().Commands.Single(c => c.Kind == UiDrawCommandKind.GLYPH);
        // Counter-clockwise on the canvas is anticlockwise on the screen: −90° in the painter's clockwise degrees.
        Assert.Equal(-90f, glyph.Rotation, 3);
    }

    /// <summary>
    /// Joins the glyph commands in drawing order. Spaces yield no glyph command, so "1234 m" comes
    /// back as "1234m".
    /// </summary>
    private static string Drawn(UiDrawList list)
        => string.Concat(list.Commands.Where(c => c.Kind == UiDrawCommandKind.GLYPH).Select(c => char.ConvertFromUtf32(c.Codepoint)));

    [Fact]
    public void A_label_given_characters_draws_them_lays_them_out_without_garbage_and_makes_its_string_on_request()
    {
        Text text = NewText("", new Vector2(600, 200));
        char[] buffer = new char[16];
        void Show(int n, string suffix = "")
        {
            // Digits go into the one shared buffer and the suffix straight after them; 1234 with "
            // m" fills 6 of its 16 characters. Formatting through a string here would itself
            // allocate and spoil the byte count below.
            n.TryFormat(buffer, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
            suffix.AsSpan().CopyTo(buffer.AsSpan(written));
            text.SetText(buffer.AsSpan(0, written + suffix.Length));
        }
        Show(1234, " m");
        Assert.Equal("1234m", Drawn(Ui.BuildDrawList()));
        Assert.Equal(FontWidth("1234 m"), text.CurrentLayout().Width, 3);

        Show(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The label has already held and laid out six characters, so these two- and three-digit
        // numbers need no more room than before.
        for (int i = 10; i < 400; i++)
        {
            Show(i);
            // Asking for the layout inside the loop brings its cost into the count, even if
            // SetText leaves that work until later.
            text.CurrentLayout();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("399", Drawn(Ui.BuildDrawList()));
        Assert.Equal(FontWidth("399"), text.CurrentLayout().Width, 3);
        // Read only after the byte count is checked, because making the string on request
        // allocates.
        Assert.Equal("399", text.text);

        // The same characters again leave the layout as it is; a string written over them wins.
        TextLayout layout = text.CurrentLayout();
        Show(399);
        Assert.Same(layout, text.CurrentLayout());
        text.text = "Hi";
        Assert.Equal("Hi", Drawn(Ui.BuildDrawList()));
        Show(7);
        Assert.Equal("7", Drawn(Ui.BuildDrawList()));

        static float FontWidth(string s) => Font.Default.MeasureWidth(s, 40);
    }

    [Fact]
    public void Preferred_sizes_asked_every_frame_make_no_garbage_and_follow_the_text()
    {
        // A layout group with child-controlled heights asks for these every frame.
        Text text = NewText("One line", new Vector2(300, 200));
        // This read and the width below come before counting starts, so the loop measures repeated
        // requests and not the first layout.
        float oneLine = text.PreferredHeight;
        Assert.Equal(Font.Default.MeasureWidth("One line", 40), text.PreferredWidth, 3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _ = text.PreferredHeight;
            _ = text.PreferredWidth;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        text.text = "A much longer line that has to wrap at three hundred pixels";
        Assert.True(text.PreferredHeight > 2f * oneLine);
        // The preferred width is that of the text on a single line, even though the element is
        // only 300 wide and the height above reflects wrapping.
        Assert.Equal(Font.Default.MeasureWidth(text.text, 40), text.PreferredWidth, 3);
    }

    [Fact]
    public void A_copy_of_a_label_given_characters_shows_the_same_characters()
    {
        Text text = NewText("", new Vector2(600, 200));
        text.SetText("42".AsSpan());
        Text copy = EngineObject.Instantiate(text.GameObject).GetComponent<Text>()!;
        Assert.Equal("42", copy.text);
        // Writing to the copy must leave the source at "42", so the two labels can't share one
        // character buffer.
        copy.SetText("43".AsSpan());
        Assert.Equal("42", text.text);
        Assert.Equal("43", copy.text);
    }
}
