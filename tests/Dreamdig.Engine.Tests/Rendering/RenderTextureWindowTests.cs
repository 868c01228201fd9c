/*
 * Renders two coloured cubes with an on-screen camera and an offscreen one in the same run, then
 * checks the render texture's pixels and the window's screenshot. The helpers build the scene, the
 * window host runs three frames, and Where reduces the texture to a mean position for a colour.
 * The pictures are examined only after the host has been disposed.
 */
using System.Numerics;
using Dreamdig.Engine.Raylib;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.Tests.Rendering;

/// <summary>A camera drawing into a render texture in a real window, read back into the engine's pixels.</summary>
[Collection(WindowCollection.NAME)]
public sealed class RenderTextureWindowTests : EngineTestBase
{
    private static void Cube(Vector3 position, Color color)
    {
        var go = new GameObject("Cube");
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube();
        // Unlit, so the cube keeps its plain colour and the colour thresholds below hold without a
        // light.
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.UNLIT)!) { Color = color };
    }

    private static Camera CameraAt(Vector3 position, string tag)
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = position;
        Camera camera = go.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        return camera;
    }

    /// <summary>Mean column and row (bottom first) of the pixels that match, as fractions of the size.</summary>
    private static (float X, float Y, int Count) Where(RenderTexture texture, Func<Color, bool> match)
    {
        double x = 0, y = 0;
        int count = 0;
        for (int row = 0; row < texture.Height; row++)
        {
            for (int column = 0; column < texture.Width; column++)
            {
                if (match(texture.GetPixel(column, row)))
                {
                    x += column;
                    y += row;
                    count++;
                }
            }
        }
        // With no match the mean would divide by zero; NaN makes later comparisons on the position
        // false.
        return count == 0 ? (float.NaN, float.NaN, 0) : ((float)(x / count / texture.Width), (float)(y / count / texture.Height), count);
    }

    [WindowFact]
    public void A_target_camera_is_read_back_bottom_row_first_and_the_screen_is_still_drawn()
    {
        CameraAt(new Vector3(0f, 0f, -10f), Camera.MAIN_CAMERA_TAG);
        // Same viewpoint as the main camera but without its tag, so the two differ in role and
        // target only.
        Camera offscreen = CameraAt(new Vector3(0f, 0f, -10f), "Untagged");
        var target = new RenderTexture(120, 90);
        offscreen.TargetTexture = target;
        // The cubes sit in opposite corners, so a picture flipped on either axis would swap their
        // halves and fail.
        Cube(new Vector3(2.5f, 1.5f, 0f), Color.Red);
        Cube(new Vector3(-2.5f, -1.5f, 0f), Color.Blue);
        string shot = Path.Combine(DataDir, "frame.png");

        using (var window = new RaylibWindowHost(Runtime, new WindowOptions { Width = 320, Height = 240, MaxFrames = 3, ScreenshotPath = shot, VSync = false }))
        {
            window.Run();
        }

        Assert.True(target.FramesRead >= 1);
        (float redX, float redY, int reds) = Where(target, c => c.R > 0.8f && c.G < 0.25f && c.B < 0.25f);
        (float blueX, float blueY, int blues) = Where(target, c => c.B > 0.8f && c.R < 0.25f && c.G < 0.25f);
        Assert.True(reds > 50 && blues > 50, $"{reds} red and {blues} blue pixels read back");
        // Row 0 is the bottom one, so a mean above 0.5 is the upper half.
        Assert.True(redX > 0.5f && redY > 0.5f, $"red up and to the right at ({redX:F2}, {redY:F2})");
        Assert.True(blueX < 0.5f && blueY < 0.5f, $"blue down and to the left at ({blueX:F2}, {blueY:F2})");
        (int width, int height, byte[] rgba) = ScreenCapture.ReadPng(shot);
        Assert.Equal((320, 240), (width, height));
        // Four bytes a pixel, red first. High red with low green rules out the blue cube and the
        // black background, so a hit is the red cube on screen.
        Assert.Contains(Enumerable.Range(0, width * height), i => rgba[i * 4] > 200 && rgba[i * 4 + 1] < 60);
    }
}
