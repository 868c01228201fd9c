using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.UI;

/// <summary>
/// A TrueType font's metrics, for laying text out headless exactly as the window draws it. A font size
/// is the height in pixels from the ascender to the descender line, the convention of the painter's
/// rasteriser, so glyph boxes line up. A Han, kana or Hangul character the font lacks is measured and
/// drawn with a system font for its script (<see cref="FontFallback"/>); any other it lacks (or one of those
/// scripts with no system font) as an empty box, the usual sign of a missing glyph.
/// The default font is the game's bundled Fonts/DejaVuSans.ttf.
/// </summary>
public sealed class Font
{
    // Content names it by path: Resources runs this before the type's first load.
    static Font() => Resources.RegisterLoader(UiContent.LoadFont);

    public const string DEFAULT_FILE = "Fonts/DejaVuSans.ttf";
    /// <summary>What stands in for a character no font draws: an empty box (U+25A1), or "?" in a font without one.</summary>
    public const int MISSING_GLYPH = 0x25A1;
    private const int LAST_RESORT = '?';

    // Fonts are kept once a process, by full path: a Font never changes after it is read (its metrics are
    // private and read-only, its bytes only handed to the painter to read), so every runtime may share it, and
    // a font file does not change under a running game. The missing-font warning is each run's own.
    private static readonly Dictionary<string, Font> s_loaded = new(StringComparer.Ordinal);
    private static readonly Font s_approximate = new("Approximate", null, null);
    private static int s_warnedWithoutRuntime;

    private readonly TrueTypeMetrics? m_metrics;

    private Font(string name, string? filePath, TrueTypeMetrics? metrics, byte[]? data = null)
    {
        Name = name;
        FilePath = filePath;
        m_metrics = metrics;
        Data = data;
    }

    /// <summary>The font file's bytes, for a font read from memory (a system font taken out of a collection); else null.</summary>
    public byte[]? Data { get; }

    /// <summary>Whether the painter can rasterise it (a file or bytes; not the approximate font).</summary>
    public bool CanDraw => FilePath != null || Data != null;

    /// <summary>A font from a font file's bytes; throws <see cref="InvalidDataException"/> when they are no font.</summary>
    public static Font FromMemory(string name, byte[] data) => new(name, null, TrueTypeMetrics.Read(data), data);

    /// <summary>
    /// The font that draws <paramref name="codepoint"/>: this one when it has it, else a system font for
    /// its script (Han, kana, Hangul) when there is one, else this one (which draws "?").
    /// </summary>
    public Font FontFor(int codepoint)
    {
        if (m_metrics == null || m_metrics.Has(codepoint) || codepoint < 0x2E80)
        {
            return this;
        }
        return FontFallback.For(codepoint) ?? this;
    }

    public string Name { get; }

    /// <summary>The font file the painter loads, or null for the approximate font.</summary>
    public string? FilePath { get; }

    /// <summary>The bundled font under the content folder, or the approximate one (with a warning) when it is missing.</summary>
    public static Font Default
    {
        get
        {
            // Every label without a font of its own asks for this each frame it is drawn: the files are looked for once
            // per content folder and runtime, not with two paths made and two file checks a label a frame.
            EngineRuntime? runtime = EngineRuntime.CurrentOrNull;
            string root = ContentPaths.Root;
            DefaultChoice? chosen = runtime?.Local<DefaultChoice>();
            if (chosen?.Font != null && chosen.Root == root)
            {
                return chosen.Font;
            }
            Font font = FindDefault(root);
            if (chosen != null)
            {
                (chosen.Root, chosen.Font) = (root, font);
            }
            return font;
        }
    }

    private static Font FindDefault(string root)
    {
        string file = Path.Combine(root, DEFAULT_FILE);
        if (File.Exists(file))
        {
            return Load(file);
        }
        string beside = Path.Combine(AppContext.BaseDirectory, "content", DEFAULT_FILE);
        if (File.Exists(beside))
        {
            return Load(beside);
        }
        if (FirstWarningOfRun())
        {
            DebugLog.LogWarning($"no font at {file}: text is measured with rough fixed-width metrics");
        }
        return Approximate;
    }

    private sealed class DefaultChoice
    {
        public string? Root;
        public Font? Font;
    }

    /// <summary>Fixed-width metrics (every character 0.6 of the size wide): for when no font file can be had.</summary>
    public static Font Approximate => s_approximate;

    private static bool FirstWarningOfRun()
    {
        EngineRuntime? runtime = EngineRuntime.CurrentOrNull;
        if (runtime == null)
        {
            return Interlocked.Exchange(ref s_warnedWithoutRuntime, 1) == 0;
        }
        MissingDefault warned = runtime.Local<MissingDefault>();
        return Interlocked.Exchange(ref warned.Warned, 1) == 0;
    }

    private sealed class MissingDefault
    {
        public int Warned;
    }

    /// <summary>Loads a font file once; throws <see cref="InvalidDataException"/> naming the file when it is no font.</summary>
    public static Font Load(string file)
    {
        string full = Path.GetFullPath(file);
        lock (s_loaded)
        {
            if (s_loaded.TryGetValue(full, out Font? font))
            {
                return font;
            }
            TrueTypeMetrics metrics;
            try
            {
                metrics = TrueTypeMetrics.Read(File.ReadAllBytes(full));
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                throw new InvalidDataException($"{full}: {e.Message}", e);
            }
            font = new Font(Path.GetFileNameWithoutExtension(full), full, metrics);
            s_loaded[full] = font;
            return font;
        }
    }

    public bool HasGlyph(int codepoint) => m_metrics == null ? codepoint is >= 32 and < 127 : m_metrics.Has(codepoint);

    /// <summary>The character this font draws for one it lacks.</summary>
    public int StandIn => m_metrics == null || m_metrics.Has(MISSING_GLYPH) ? MISSING_GLYPH : LAST_RESORT;

    /// <summary>Every character the font maps.</summary>
    public IEnumerable<int> Codepoints => m_metrics?.Codepoints ?? Enumerable.Range(32, 95);

    /// <summary>Horizontal advance of a character at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        if (m_metrics == null)
        {
            return size * 0.6f;
        }
        if (!m_metrics.Has(codepoint) && FontFor(codepoint) is { } other && other != this)
        {
            return other.Advance(codepoint, size);
        }
        if (!m_metrics.TryAdvance(codepoint, out ushort advance) && !m_metrics.TryAdvance(StandIn, out advance))
        {
            advance = m_metrics.MissingAdvance;
        }
        return advance * UnitScale(size);
    }

    /// <summary>From the line's top to the baseline.</summary>
    public float Ascent(float size) => m_metrics == null ? size * 0.8f : m_metrics.Ascender * UnitScale(size);

    /// <summary>From one line's top to the next's at line spacing 1.</summary>
    public float LineHeight(float size)
        => m_metrics == null ? size * 1.15f : (m_metrics.Ascender - m_metrics.Descender + m_metrics.LineGap) * UnitScale(size);

    public float MeasureWidth(string text, float size)
    {
        float width = 0f;
        foreach (System.Text.Rune r in text.EnumerateRunes())
        {
            width += Advance(r.Value, size);
        }
        return width;
    }

    private float UnitScale(float size) => size / (m_metrics!.Ascender - m_metrics.Descender);

    public override string ToString() => Name;
}
