using System.Numerics;
using Dreamdig.Engine.Raylib;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.Tests.Rendering;

/// <summary>A material's depth bias in the real window: a shape drawn over a surface it coincides with.</summary>
[Collection(WindowCollection.NAME)]
public sealed class DepthBiasWindowTests : EngineTestBase
{
    private string Shot => Path.Combine(DataDir, "shots", "bias.png");

    /// <summary>
    /// A red wall tilted away from the camera, and the same wall again in green drawn after it a hair's
    /// breadth behind (as a collider built from a mesh comes out of its own arithmetic, and is drawn over
    /// that mesh by the debug drawing); the share of the wall's pixels that come out green.
    /// </summary>
    private float GreenShareOverTheWall(float depthBias)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        camera.Transform.Position = new Vector3(0f, 0f, -6f);
        camera.AddComponent<Camera>().BackgroundColor = Color.Black;
        Mesh quad = PrimitiveMeshes.Quad();
        Quaternion tilt = Quaternion.CreateFromYawPitchRoll(0.9f, 0.6f, 0f);
        Vector3 behind = Vector3.Transform(Vector3.UnitZ, tilt) * 0.0004f;
        foreach ((string name, Color color, int queue, float bias, Vector3 at) in new[]
        {
            ("Wall", Color.Red, 0, 0f, Vector3.Zero), ("Outline", Color.Green, 1, depthBias, behind),
        })
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            go.Transform.Rotation = tilt;
            go.Transform.LocalScale = new Vector3(5f, 5f, 1f);
            go.AddComponent<MeshFilter>().SharedMesh = quad;
            go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.UNLIT)!) { Color = color, RenderQueueOffset = queue, DepthBias = bias };
        }
        using (var window = new RaylibWindowHost(Runtime, new WindowOptions { Width = 320, Height = 320, MaxFrames = 3, ScreenshotPath = Shot, VSync = false }))
        {
            window.Run();
        }
        (int width, int height, byte[] rgba) = ScreenCapture.ReadPng(Shot);
        int red = 0, green = 0;
        for (int i = 0; i < width * height * 4; i += 4)
        {
            red += rgba[i] > 150 && rgba[i + 1] < 80 ? 1 : 0;
            green += rgba[i + 1] > 150 && rgba[i] < 80 ? 1 : 0;
        }
        Assert.True(red + green > 5000, $"the wall is drawn ({red + green} pixels)");
        return green / (float)(red + green);
    }

    [WindowFact]
    public void A_shape_pulled_one_step_forward_covers_the_surface_it_coincides_with()
    {
        float s1 = GreenShareOverTheWall(-1f); Assert.True(s1 > 0.99f, $"the biased shape shows over the whole wall ({s1})");
    }

    [WindowFact]
    public void Without_the_bias_the_same_shape_loses_the_depth_test_to_the_surface()
    {
        float s0 = GreenShareOverTheWall(0f); Assert.True(s0 < 0.1f, $"an unbiased copy does not cover the wall cleanly ({s0})");
    }
}
