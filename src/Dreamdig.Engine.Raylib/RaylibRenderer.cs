using Dreamdig.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// The window's renderer backend: each frame it draws every camera's view, then the overlay painters in
/// order (the UI), then the debug overlay, and presents the frame.
/// </summary>
internal sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    private const int EVICT_EVERY_FRAMES = 60;

    private readonly RaylibWindowHost m_host;
    private readonly LitShader m_shader;
    private readonly GpuMeshCache m_meshes;
    private readonly TextureCache m_textures;
    private readonly SceneDrawer m_scene;
    private readonly List<Camera> m_cameras = new();
    private readonly Comparison<Camera> m_byDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    private readonly Action m_drawDebugWorld;
    private readonly RenderTargets m_targets = new();
    private Font m_font;
    private bool m_ownsFont;

    public RaylibRenderer(RaylibWindowHost host, string? fontPath)
    {
        m_host = host;
        m_shader = new LitShader();
        m_textures = new TextureCache();
        m_meshes = new GpuMeshCache(host.Counters);
        m_scene = new SceneDrawer(m_shader, m_meshes, m_textures, host.Counters);
        m_drawDebugWorld = () => Overlay.DrawWorld();
        if (fontPath != null && File.Exists(fontPath))
        {
            m_font = RL.LoadFontEx(fontPath, 32, null, 0);
            RL.SetTextureFilter(m_font.Texture, TextureFilter.Bilinear);
            m_ownsFont = true;
        }
        else
        {
            m_font = RL.GetFontDefault();
        }
    }

    public DebugOverlay Overlay { get; } = new();

    /// <summary>Set for the frame whose picture should be written to a file.</summary>
    public string? CapturePath { get; set; }

    public void Render(EngineRuntime runtime)
    {
        SceneDrawList scene = SceneDrawList.For(runtime);
        int frame = runtime.Time.FrameCount;
        Overlay.HandleInput();
        m_scene.ResetCounters();
        m_cameras.Clear();
        for (int i = 0; i < scene.Cameras.Count; i++)
        {
            m_cameras.Add(scene.Cameras[i]);
        }
        m_cameras.Sort(m_byDepth);
        // The drawer itself, not a lambda over this frame's scene and number, which would be a new closure every frame.
        m_targets.DrawTargetCameras(m_cameras, m_scene, scene, frame);
        RL.BeginDrawing();
        RL.ClearBackground(m_cameras.Count > 0 && m_cameras[0].ClearBackground
            ? SceneDrawer.ToRl(m_cameras[0].BackgroundColor)
            : new Raylib_cs.Color(0, 0, 0, 255));
        Camera? main = Camera.Main;
        foreach (Camera camera in m_cameras)
        {
            if (camera.TargetTexture != null)
            {
                continue;
            }
            m_scene.Draw(camera, scene, frame, camera == main ? m_drawDebugWorld : null);
        }
        foreach (Action painter in m_host.OverlayPainters)
        {
            painter();
        }
        Overlay.DrawText(runtime, m_font, m_host.Counters, m_meshes.Count);
        if (CapturePath != null)
        {
            try
            {
                ScreenCapture.WritePng(CapturePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The picture is lost, the game is not: the quit and its save still follow.
                DebugLog.LogError($"could not write the screenshot {CapturePath}: {e.Message}");
                m_host.MarkCaptureFailed();
            }
            CapturePath = null;
            m_host.MarkCaptured();
        }
        RL.EndDrawing();
        if (frame % EVICT_EVERY_FRAMES == 0)
        {
            m_meshes.EvictUnused(frame);
        }
    }

    public void Dispose()
    {
        m_targets.Dispose();
        m_scene.Dispose();
        m_meshes.Dispose();
        m_textures.Dispose();
        m_shader.Dispose();
        if (m_ownsFont)
        {
            RL.UnloadFont(m_font);
            m_ownsFont = false;
        }
    }
}
