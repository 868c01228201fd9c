using System.Numerics;
using Dreamdig.Engine.UI;
using Raylib_cs;
using EngineFont = Dreamdig.Engine.UI.Font;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// Paints the canvases over the 3D view: the UI system's draw list, quads with Rlgl and text glyph by
/// glyph at the positions the engine laid out from the font's metrics, so what is measured headless is
/// what shows. Fonts are rasterised at a few sizes and gain characters the first time a text needs them.
/// </summary>
public sealed class UiPainter : IDisposable
{
    private static readonly int[] s_atlasSizes = { 24, 48, 96 };

    private readonly EngineRuntime m_runtime;
    private readonly Dictionary<(EngineFont Font, int Size), GlyphAtlas> m_atlases = new();
    private TextureCache? m_textures;

    private sealed class GlyphAtlas
    {
        public RlFont Font;
        public bool Loaded;
        public readonly HashSet<int> Codepoints = new();
        public bool Stale;
    }

    public UiPainter(EngineRuntime runtime)
    {
        m_runtime = runtime;
    }

    /// <summary>Quads and glyphs painted last frame.</summary>
    public int CommandsPainted { get; private set; }

    /// <summary>Paints after the 3D scene of every frame the window draws.</summary>
    public static UiPainter Attach(RaylibWindowHost host, EngineRuntime runtime)
    {
        var painter = new UiPainter(runtime);
        host.OverlayPainters.Add(painter.Paint);
        host.WindowClosing.Add(painter.Dispose);
        return painter;
    }

    /// <summary>Inside the window's drawing pass, in screen pixels.</summary>
    public void Paint()
    {
        UiSystem? ui = m_runtime.GetSystem<UiSystem>();
        if (ui == null)
        {
            return;
        }
        UiDrawList list = ui.BuildDrawList();
        CommandsPainted = list.Count;
        if (list.Count == 0)
        {
            return;
        }
        m_textures ??= new TextureCache();
        PrepareAtlases(list);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // By index, here and in PrepareAtlases: a foreach over the read-only list would box an enumerator every frame.
        IReadOnlyList<UiDrawCommand> commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            UiDrawCommand command = commands[i];
            if (command.Kind == UiDrawCommandKind.QUAD)
            {
                DrawQuad(command);
            }
            else
            {
                DrawGlyph(command);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (GlyphAtlas atlas in m_atlases.Values)
        {
            if (atlas.Loaded)
            {
                RL.UnloadFont(atlas.Font);
            }
        }
        m_atlases.Clear();
        m_textures?.Dispose();
        m_textures = null;
    }

    private void DrawQuad(in UiDrawCommand c)
    {
        Texture2D texture = m_textures!.Get(c.Texture);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Raylib_cs.Color color = SceneDrawer.ToRl(c.Color);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Raylib's quad order on a y-down screen: upper left, lower left, lower right, upper right.
        Rlgl.TexCoord2f(c.UvMin.X, c.UvMax.Y);
        Rlgl.Vertex2f(c.P3.X, c.P3.Y);
        Rlgl.TexCoord2f(c.UvMin.X, c.UvMin.Y);
        Rlgl.Vertex2f(c.P0.X, c.P0.Y);
        Rlgl.TexCoord2f(c.UvMax.X, c.UvMin.Y);
        Rlgl.Vertex2f(c.P1.X, c.P1.Y);
        Rlgl.TexCoord2f(c.UvMax.X, c.UvMax.Y);
        Rlgl.Vertex2f(c.P2.X, c.P2.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawGlyph(in UiDrawCommand c)
    {
        if (c.Font == null || !c.Font.CanDraw)
        {
            return;
        }
        GlyphAtlas atlas = m_atlases[(c.Font, AtlasSize(c.Size))];
        Raylib_cs.Color color = SceneDrawer.ToRl(c.Color);
        // Raylib would draw its own "?" for a character missing from the atlas; ours is the font's stand-in.
        int codepoint = c.Font.HasGlyph(c.Codepoint) ? c.Codepoint : c.Font.StandIn;
        if (MathF.Abs(c.Rotation) < 0.01f)
        {
            RL.DrawTextCodepoint(atlas.Font, codepoint, c.Position, c.Size, color);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Position.X, c.Position.Y, 0f);
        Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f);
        RL.DrawTextCodepoint(atlas.Font, codepoint, Vector2.Zero, c.Size, color);
        Rlgl.PopMatrix();
    }

    /// <summary>Makes sure every atlas this frame needs exists and holds every character it draws.</summary>
    private void PrepareAtlases(UiDrawList list)
    {
        IReadOnlyList<UiDrawCommand> commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            UiDrawCommand c = commands[i];
            if (c.Kind != UiDrawCommandKind.GLYPH || c.Font is not { CanDraw: true })
            {
                continue;
            }
            var key = (c.Font, AtlasSize(c.Size));
            if (!m_atlases.TryGetValue(key, out GlyphAtlas? atlas))
            {
                atlas = new GlyphAtlas { Stale = true };
                // Latin-1 up front; anything else the first time it is drawn.
                for (int cp = 32; cp < 256; cp++)
                {
                    if (cp < 127 || cp >= 160)
                    {
                        atlas.Codepoints.Add(cp);
                    }
                }
                m_atlases[key] = atlas;
            }
            if (c.Font.HasGlyph(c.Codepoint) && atlas.Codepoints.Add(c.Codepoint))
            {
                atlas.Stale = true;
            }
        }
        foreach (((EngineFont font, int size), GlyphAtlas atlas) in m_atlases)
        {
            if (!atlas.Stale)
            {
                continue;
            }
            if (atlas.Loaded)
            {
                RL.UnloadFont(atlas.Font);
            }
            int[] codepoints = atlas.Codepoints.Where(font.HasGlyph).Append(font.StandIn).Append('?').Distinct().ToArray();
            atlas.Font = font.Data != null
                ? RL.LoadFontFromMemory(".ttf", font.Data, size, codepoints, codepoints.Length)
                : RL.LoadFontEx(font.FilePath!, size, codepoints, codepoints.Length);
            RL.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
            atlas.Loaded = true;
            atlas.Stale = false;
        }
    }

    private static int AtlasSize(float pixels)
    {
        foreach (int size in s_atlasSizes)
        {
            if (pixels <= size * 1.1f)
            {
                return size;
            }
        }
        return s_atlasSizes[^1];
    }
}
