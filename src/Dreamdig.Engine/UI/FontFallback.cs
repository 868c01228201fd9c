using System.Buffers.Binary;
using System.Diagnostics;

namespace Dreamdig.Engine.UI;

/// <summary>
/// Finds a system font for the characters the bundled font lacks (Han, kana and Hangul names): asks
/// fontconfig where it is there, else looks in the usual font folders of Linux, Windows and macOS. A
/// font collection (.ttc) gives its first font. Each script is looked for once a process; a script no
/// font covers is logged once a run, and its characters draw as empty boxes.
/// </summary>
public static class FontFallback
{
    // A script's system font is looked for once a process and shared by every runtime: it comes from the
    // machine's fonts, which do not change under a running game, and a Font never changes once read. Only the
    // missing-script warning is kept per run (below).
    private static readonly Dictionary<FontScript, Font?> s_found = new();

    /// <summary>Known CJK font files, in order of preference, for when fontconfig is not there.</summary>
    private static readonly string[] s_knownFiles =
    [
        "NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Regular.otf", "wqy-zenhei.ttc", "wqy-microhei.ttc", "DroidSansFallbackFull.ttf",
        "msyh.ttc", "malgun.ttf", "msgothic.ttc", "YuGothR.ttc", "simsun.ttc",
        "PingFang.ttc", "Hiragino Sans GB.ttc", "AppleSDGothicNeo.ttc", "STHeiti Light.ttc", "Arial Unicode.ttf",
    ];

    public static FontScript ScriptOf(int codepoint) => codepoint switch
    {
        >= 0x3040 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF66 and <= 0xFF9F => FontScript.KANA,
        >= 0xAC00 and <= 0xD7AF or >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F => FontScript.HANGUL,
        >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF or >= 0xF900 and <= 0xFAFF or >= 0x20000 and <= 0x2FFFF => FontScript.HAN,
        _ => FontScript.NONE,
    };

    /// <summary>A system font that draws <paramref name="codepoint"/>, or null (logged once a run per script).</summary>
    public static Font? For(int codepoint)
    {
        FontScript script = ScriptOf(codepoint);
        if (script == FontScript.NONE)
        {
            return null;
        }
        Font? font;
        lock (s_found)
        {
            if (!s_found.TryGetValue(script, out font))
            {
                font = Find(script);
                s_found[script] = font;
            }
        }
        if (font == null || !font.HasGlyph(codepoint))
        {
            ReportMissing(script);
            return null;
        }
        return font;
    }

    /// <summary>A character of each script, to check a candidate font really covers it.</summary>
    private static int Sample(FontScript script) => script switch
    {
        FontScript.HAN => 0x738B,    // 王
        FontScript.KANA => 0x3072,   // ひ
        FontScript.HANGUL => 0xBBFC, // 민
        _ => 'A',
    };

    private static string Language(FontScript script) => script switch
    {
        FontScript.HAN => "zh-cn",
        FontScript.KANA => "ja",
        _ => "ko",
    };

    private static Font? Find(FontScript script)
    {
        int sample = Sample(script);
        foreach (string file in Candidates(script))
        {
            Font? font = TryLoad(file);
            if (font != null && font.HasGlyph(sample))
            {
                DebugLog.Log($"{script} text is drawn with {file}");
                return font;
            }
        }
        return null;
    }

    private static IEnumerable<string> Candidates(FontScript script)
    {
        // Fixed arguments only: nothing from outside reaches the command.
        foreach (string file in FontConfig("fc-match", "-f", "%{file}\n", ":lang=" + Language(script)))
        {
            yield return file;
        }
        foreach (string file in FontConfig("fc-list", "-f", "%{file}\n", ":lang=" + Language(script)))
        {
            yield return file;
        }
        foreach (string folder in FontFolders())
        {
            foreach (string name in s_knownFiles)
            {
                string[] found;
                try
                {
                    found = Directory.Exists(folder) ? Directory.GetFiles(folder, name, SearchOption.AllDirectories) : [];
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    found = [];
                }
                foreach (string file in found)
                {
                    yield return file;
                }
            }
        }
    }

    private static IEnumerable<string> FontFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            return [Environment.GetFolderPath(Environment.SpecialFolder.Fonts)];
        }
        if (OperatingSystem.IsMacOS())
        {
            return ["/System/Library/Fonts", "/Library/Fonts", Path.Combine(home, "Library/Fonts")];
        }
        return ["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts")];
    }

    private static List<string> FontConfig(string tool, params string[] args)
    {
        var files = new List<string>();
        if (OperatingSystem.IsWindows())
        {
            return files;
        }
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in args)
            {
                psi.ArgumentList.Add(a);
            }
            using Process? p = Process.Start(psi);
            if (p == null)
            {
                return files;
            }
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return files;
            }
            files.AddRange(output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(File.Exists));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig here: the folders are looked in instead.
        }
        return files;
    }

    /// <summary>The font in a file (the first of a collection), or null when it cannot be read as one.</summary>
    private static Font? TryLoad(string file)
    {
        try
        {
            byte[] bytes = File.ReadAllBytes(file);
            if (bytes.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(bytes) == 0x74746366)
            {
                bytes = FirstFontOfCollection(bytes);
            }
            return Font.FromMemory(Path.GetFileNameWithoutExtension(file), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>
    /// The first font of a collection as a font file of its own: its table directory with the tables copied
    /// after it, since a font reader (and the painter's rasteriser) expects the directory at the start.
    /// </summary>
    public static byte[] FirstFontOfCollection(byte[] collection)
    {
        int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(12)));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(collection.AsSpan(offset + 4));
        int headerSize = 12 + tables * 16;
        var records = new List<(int Record, int Offset, int Length)>(tables);
        long total = headerSize;
        for (int i = 0; i < tables; i++)
        {
            int record = offset + 12 + i * 16;
            int tableOffset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(record + 8)));
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(record + 12)));
            if (tableOffset < 0 || length < 0 || (long)tableOffset + length > collection.Length)
            {
                throw new InvalidDataException("a table of the collection's first font lies outside the file");
            }
            records.Add((record, tableOffset, length));
            total += (length + 3) & ~3;
        }
        byte[] font = new byte[checked((int)total)];
        collection.AsSpan(offset, headerSize).CopyTo(font);
        int at = headerSize;
        for (int i = 0; i < records.Count; i++)
        {
            (_, int tableOffset, int length) = records[i];
            collection.AsSpan(tableOffset, length).CopyTo(font.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + i * 16 + 8), (uint)at);
            at += (length + 3) & ~3;
        }
        return font;
    }

    private static void ReportMissing(FontScript script)
    {
        EngineRuntime? runtime = EngineRuntime.CurrentOrNull;
        HashSet<FontScript> logged = runtime?.Local<LoggedScripts>().Scripts ?? s_loggedWithoutRuntime;
        lock (logged)
        {
            if (!logged.Add(script))
            {
                return;
            }
        }
        DebugLog.LogWarning($"no font on this system draws {script} text: those characters show as empty boxes");
    }

    private static readonly HashSet<FontScript> s_loggedWithoutRuntime = [];

    private sealed class LoggedScripts
    {
        public readonly HashSet<FontScript> Scripts = [];
    }
}
