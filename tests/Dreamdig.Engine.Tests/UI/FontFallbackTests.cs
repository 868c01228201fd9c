/*
 * Checks the choice of a fallback font by script and the unpacking of a font from a collection
 * file. AsCollection builds a collection from the bundled font, so the tests can compare the
 * extracted font with its source or damage the bytes. The name test accepts two outcomes, because
 * whether a system font exists depends on the machine.
 */
using System.Buffers.Binary;
using Dreamdig.Engine.UI;

namespace Dreamdig.Engine.Tests.UI;

/// <summary>Han, kana and Hangul drawn with a system font where the bundled Latin font has no glyph.</summary>
public sealed class FontFallbackTests : UiTestBase
{
    /// <summary>
    /// Code points are ints because 0x20BB7 does not fit in a 16-bit char.
    /// </summary>
    [Theory]
    [InlineData('A', FontScript.NONE)]
    [InlineData('é', FontScript.NONE)]
    [InlineData(0x738B, FontScript.HAN)]    // 王
    [InlineData(0x3072, FontScript.KANA)]   // ひ
    [InlineData(0x30EA, FontScript.KANA)]   // リ
    [InlineData(0xBBFC, FontScript.HANGUL)] // 민
    [InlineData(0x20BB7, FontScript.HAN)]   // beyond the basic plane
    public void Characters_are_told_apart_by_script(int codepoint, FontScript script) =>
        Assert.Equal(script, FontFallback.ScriptOf(codepoint));

    /// <summary>The bundled font wrapped in a one-font collection, its tables' offsets moved by the collection header.</summary>
    private static byte[] AsCollection(byte[] font)
    {
        // Four fields of four bytes: tag, version, font count and the offset of the one font.
        const int HEADER = 16;
        byte[] ttc = new byte[HEADER + font.Length];
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), HEADER);
        font.CopyTo(ttc, HEADER);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        // Table offsets count from the start of the file, so each grows by the header's 16 bytes.
        // Directory records are 16 bytes long, begin 12 bytes into the font and hold the offset at
        // byte 8: the first is at 16 + 12 + 8 = 36.
        for (int i = 0; i < tables; i++)
        {
            Span<byte> offset = ttc.AsSpan(HEADER + 12 + i * 16 + 8, 4);
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + HEADER);
        }
        return ttc;
    }

    [Fact]
    public void The_first_font_of_a_collection_reads_as_the_font_it_was()
    {
        Font bundled = Font.Default;
        byte[] ttc = AsCollection(File.ReadAllBytes(bundled.FilePath!));

        Font extracted = Font.FromMemory("extracted", FontFallback.FirstFontOfCollection(ttc));

        Assert.True(extracted.CanDraw);
        // Equal widths and line heights show that the tables were found again after the move.
        Assert.Equal(bundled.MeasureWidth("Aiden Ω", 32f), extracted.MeasureWidth("Aiden Ω", 32f));
        Assert.Equal(bundled.LineHeight(32f), extracted.LineHeight(32f));
    }

    [Fact]
    public void A_collection_whose_table_lies_past_its_end_is_refused()
    {
        byte[] ttc = AsCollection(File.ReadAllBytes(Font.Default.FilePath!));
        // The directory at the front survives the cut, but it still names tables beyond the new
        // end.
        Array.Resize(ref ttc, ttc.Length / 2);

        Assert.Throws<InvalidDataException>(() => FontFallback.FirstFontOfCollection(ttc));
    }

    [Theory]
    [InlineData("王伟")]
    [InlineData("ひろし")]
    [InlineData("민준")]
    public void A_name_in_a_script_the_bundled_font_lacks_is_measured_with_the_system_font_or_logged_once(string name)
    {
        Font bundled = Font.Default;
        // Reads a whole code point, joining a surrogate pair if there is one.
        int first = char.ConvertToUtf32(name, 0);
        Assert.False(bundled.HasGlyph(first));

        Font chosen = bundled.FontFor(first);

        if (chosen != bundled)
        {
            // The machine has a font for it (CI installs one): its glyphs, at their own width.
            Assert.True(chosen.HasGlyph(first) && chosen.CanDraw);
            // Measuring through the bundled font must switch to the fallback by itself.
            Assert.Equal(chosen.MeasureWidth(name, 30f), bundled.MeasureWidth(name, 30f));
            // Rules out a width made of question marks. These names have one char per character,
            // so Length counts glyphs.
            Assert.NotEqual(bundled.Advance('?', 30f) * name.Length, bundled.MeasureWidth(name, 30f));
        }
        else
        {
            // A second request must not add a second log entry.
            bundled.FontFor(first);
            Assert.Single(DebugLog.Recent, l => l.Contains($"draws {FontFallback.ScriptOf(first)} text"));
        }
        // Repeated lookups return the same object, whichever branch was taken.
        Assert.Same(chosen, bundled.FontFor(first));
    }
}
