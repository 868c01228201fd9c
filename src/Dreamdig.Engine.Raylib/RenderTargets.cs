using Dreamdig.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlRenderTexture = Raylib_cs.RenderTexture2D;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// Cameras that draw into a <see cref="RenderTexture"/>: each is drawn into a GPU render texture of that size,
/// which is read back into the engine's pixels the same frame; the screen is the target again afterwards.
/// </summary>
internal sealed class RenderTargets : IDisposable
{
    private readonly Dictionary<RenderTexture, RlRenderTexture> m_gpu = new();

    public void DrawTargetCameras(List<Camera> cameras, SceneDrawer drawer, SceneDrawList scene, int frame)
    {
        foreach (Camera camera in cameras)
        {
            RenderTexture? target = camera.TargetTexture;
            if (target == null)
            {
                continue;
            }
            if (!m_gpu.TryGetValue(target, out RlRenderTexture gpu))
            {
                gpu = RL.LoadRenderTexture(target.Width, target.Height);
                m_gpu[target] = gpu;
            }
            RL.BeginTextureMode(gpu);
            RL.ClearBackground(SceneDrawer.ToRl(camera.BackgroundColor));
            drawer.Draw(camera, scene, frame, null);
            RL.EndTextureMode();
            ReadBack(gpu, target);
        }
    }

    private static void ReadBack(RlRenderTexture gpu, RenderTexture target)
    {
        Image image = RL.LoadImageFromTexture(gpu.Texture);
        try
        {
            // OpenGL keeps the bottom row first, as the engine's textures do.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            unsafe
            {
                target.ReadBack(new ReadOnlySpan<byte>(image.Data, target.Width * target.Height * 4));
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (RlRenderTexture gpu in m_gpu.Values)
        {
            RL.UnloadRenderTexture(gpu);
        }
        m_gpu.Clear();
    }
}
