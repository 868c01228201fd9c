using System.Diagnostics;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Raylib;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Bench;

/// <summary>
/// Frames per second of drawing a busy stage in a real window (vsync off): a 10 x 10 slab with tunnels
/// cut every other frame, water, three jointed characters, a sand effect and a 101-point line.
/// Run under xvfb-run for Mesa's software renderer: dotnet run -c Release --project bench/Dreamdig.Bench -- render-fps [frames]
/// </summary>
public static class RenderFps
{
    private const int WARM_UP_FRAMES = 60;

    public static void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 660;
        string dataDir = Path.Combine(Path.GetTempPath(), "dreamdig-render-fps");
        using var host = new HeadlessHost(dataDir);
        BuildStage(out DestructibleTerrain terrain);
        using var window = new RaylibWindowHost(host.Runtime, new WindowOptions { MaxFrames = frames, VSync = false });
        window.Open();
        var clock = new Stopwatch();
        int counted = 0;
        while (window.Step())
        {
            if (window.FramesRun == WARM_UP_FRAMES)
            {
                clock.Start();
            }
            else if (window.FramesRun > WARM_UP_FRAMES)
            {
                counted++;
            }
            if (window.FramesRun % 2 == 0)
            {
                var at = new Vector2(2f + (window.FramesRun % 300) * 0.02f, 3f);
                terrain.ExecuteClip(new CircleClip(at, 0.3f, 16), Clipper2Lib.ClipType.Difference);
            }
        }
        clock.Stop();
        window.Close();
        Console.WriteLine($"{counted} frames in {clock.Elapsed.TotalSeconds:F2} s: {counted / clock.Elapsed.TotalSeconds:F1} fps, {clock.Elapsed.TotalMilliseconds / Math.Max(1, counted):F2} ms a frame");
    }

    private static void BuildStage(out DestructibleTerrain terrain)
    {
        Shader.SetGlobalFloat(Shader.DEPTH_SKEW, 0.25f);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        cameraObject.Transform.Position = new Vector3(5f, 6.5f, -15.4f);
        cameraObject.AddComponent<Camera>().BackgroundColor = new Color(0.55f, 0.75f, 0.95f);
        var light = new GameObject("Light");
        light.Transform.Rotation = Quat.Euler(40f, 25f, 0f);
        light.AddComponent<Light>();

        terrain = BuildSlab();
        Shape("Back", PrimitiveMeshes.Quad(), new Vector3(5f, 5f, 1f), new Vector3(10f, 10f, 1f), new Material { Color = new Color(0.35f, 0.25f, 0.15f) });
        var water = new Material(Shader.Find(Shader.LIT_TRANSPARENT)!) { Color = new Color(0.2f, 0.5f, 1f, 0.5f) };
        Shape("Water", PrimitiveMeshes.Cube(), new Vector3(7.5f, 1.25f, 0.5f), new Vector3(3f, 2.5f, 1f), water);
        Color[] shirts = { new(0.9f, 0.2f, 0.2f), new(0.2f, 0.7f, 0.3f), new(0.3f, 0.4f, 0.9f) };
        for (int c = 0; c < shirts.Length; c++)
        {
            BuildCharacter(new Vector3(2f + c * 3f, 10.6f, 0.4f), shirts[c]);
        }
        BuildSandEffect();
        BuildLine();
    }

    private static DestructibleTerrain BuildSlab()
    {
        var front = new Material { Name = "SandFront", Color = new Color(0.86f, 0.7f, 0.45f) };
        var side = new Material { Name = "SandSide", Color = new Color(0.62f, 0.45f, 0.26f) };
        var slab = new GameObject("Terrain");
        slab.SetActive(false);
        var terrain = slab.AddComponent<DestructibleTerrain>();
        terrain.blockSize = 1f;
        terrain.resolutionX = 10;
        terrain.resolutionY = 10;
        terrain.simplifyEpsilonPercent = 1f;
        for (int i = 0; i < 4; i++)
        {
            var wall = new GameObject("Wall" + i);
            wall.Transform.SetParent(slab.Transform);
            terrain.m_terrainColliders[i] = wall.Transform;
        }
        slab.SetActive(true);
        foreach (DestructibleBlock block in terrain.blocks)
        {
            if (block.GetComponent<MeshRenderer>() == null)
            {
                block.GameObject.AddComponent<MeshFilter>().SharedMesh = block.mesh;
                block.GameObject.AddComponent<MeshRenderer>().SharedMaterials = new[] { front, side };
            }
        }
        for (int i = 0; i < 14; i++)
        {
            var at = new Vector2(1f + i * 0.6f, 8.5f - i * 0.5f + MathF.Sin(i) * 0.6f);
            terrain.ExecuteClip(new CircleClip(at, 0.7f, 24), Clipper2Lib.ClipType.Difference);
        }
        return terrain;
    }

    /// <summary>A ragdoll-sized figure of twelve parts.</summary>
    private static void BuildCharacter(Vector3 position, Color shirt)
    {
        var root = new GameObject("Character");
        root.Transform.Position = position;
        Mesh cube = PrimitiveMeshes.Cube();
        var skin = new Color(1f, 0.8f, 0.65f);
        var trousers = new Color(0.2f, 0.2f, 0.3f);
        Part(root, "Head", PrimitiveMeshes.Sphere(), new Vector3(0f, 1.25f, 0f), new Vector3(0.45f, 0.45f, 0.45f), skin);
        Part(root, "Chest", cube, new Vector3(0f, 0.8f, 0f), new Vector3(0.5f, 0.45f, 0.3f), shirt);
        Part(root, "Hips", cube, new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.25f, 0.3f), shirt * 0.7f);
        foreach (float side in new[] { -1f, 1f })
        {
            Part(root, "UpperArm", cube, new Vector3(side * 0.35f, 0.85f, 0f), new Vector3(0.15f, 0.35f, 0.15f), shirt);
            Part(root, "LowerArm", cube, new Vector3(side * 0.35f, 0.5f, 0f), new Vector3(0.13f, 0.3f, 0.13f), skin);
            Part(root, "UpperLeg", cube, new Vector3(side * 0.12f, 0.2f, 0f), new Vector3(0.17f, 0.35f, 0.17f), trousers);
            Part(root, "LowerLeg", cube, new Vector3(side * 0.12f, -0.12f, 0f), new Vector3(0.15f, 0.3f, 0.15f), trousers);
        }
    }

    private static void Part(GameObject root, string name, Mesh mesh, Vector3 at, Vector3 size, Color color)
    {
        GameObject part = Shape(name, mesh, at, size, new Material { Color = color });
        part.Transform.SetParent(root.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = at;
    }

    private static GameObject Shape(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static void BuildSandEffect()
    {
        var fx = new GameObject("SandFX");
        fx.Transform.Position = new Vector3(4f, 6f, -0.2f);
        fx.Transform.Rotation = Quat.Euler(-90f, 0f, 0f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = new FloatRange(0.5f, 1f);
        ps.Main.StartSpeed = new FloatRange(1f, 3f);
        ps.Main.StartSize = new FloatRange(0.1f, 0.25f);
        ps.Main.StartColor = new Color(0.9f, 0.75f, 0.5f);
        ps.Main.GravityModifier = 0.5f;
        ps.Emission.RateOverTime = 60f;
        ps.ColorOverLifetime.Enabled = true;
    }

    private static void BuildLine()
    {
        var line = new GameObject("LineRender").AddComponent<LineRenderer>();
        line.PositionCount = 101;
        for (int i = 0; i <= 100; i++)
        {
            line.SetPosition(i, new Vector3(0.5f + i * 0.09f, 11.5f + MathF.Sin(i * 0.1f) * 0.5f, -0.1f));
        }
        line.StartWidth = 0.05f;
        line.EndWidth = 0.2f;
        line.SharedMaterial = new Material(Shader.Find(Shader.UNLIT_TRANSPARENT)!) { Color = new Color(1f, 1f, 1f, 0.8f) };
    }
}
