using HXGameplay;
using System.Diagnostics;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Raylib;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.UI;
using Dreamdig.Game;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Bench;

/// <summary>
/// Frames per second of drawing a busy stage in a real window (vsync off): the shipped 10 x 14 first stage with tunnels
/// cut every other frame, water, three jointed characters, a sand effect, a 101-point line and a game-screen
/// overlay (title, counters and buttons drawn with the bundled font).
/// Run under xvfb-run for Mesa's software renderer:
/// dotnet run -c Release --project bench/Dreamdig.Bench -- render-fps [--width W --height H] [--msaa on|off] [--runs N] [--frames N] [--screenshot FILE]
/// With several runs it reports the slowest.
/// </summary>
public static class RenderFps
{
    private const int WARM_UP_FRAMES = 60;

    public static void Run(string[] args)
    {
        int frames = 660, width = WindowOptions.DEFAULT_WIDTH, height = WindowOptions.DEFAULT_HEIGHT, runs = 1;
        bool multisample = new WindowOptions().Multisample;
        string? screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = Number(args[++i]); break;
                case "--width": width = Number(args[++i]); break;
                case "--height": height = Number(args[++i]); break;
                case "--runs": runs = Number(args[++i]); break;
                case "--msaa": multisample = args[++i] != "off"; break;
                case "--screenshot": screenshot = args[++i]; break;
                default: throw new ArgumentException($"render-fps: unknown argument '{args[i]}'");
            }
        }
        double worst = double.MaxValue;
        for (int run = 1; run <= runs; run++)
        {
            double fps = RunOnce(frames, width, height, multisample, screenshot);
            worst = Math.Min(worst, fps);
        }
        Console.WriteLine($"{width} x {height}, multisampling {(multisample ? "on" : "off")}: min of {runs} run(s) {worst:F1} fps");
    }

    private static int Number(string text) => int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    private static double RunOnce(int frames, int width, int height, bool multisample, string? screenshot)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "dreamdig-render-fps");
        ContentPaths.Root = Path.Combine(RepositoryRoot(), "src", "Dreamdig", "content");
        using var host = new HeadlessHost(dataDir);
        GameSetup.Apply(host.Runtime);
        BuildStage(out DestructibleTerrain terrain);
        using var window = new RaylibWindowHost(host.Runtime, new WindowOptions
        {
            MaxFrames = frames,
            Width = width,
            Height = height,
            Multisample = multisample,
            VSync = false,
            FontPath = Path.Combine(ContentPaths.Root, "Fonts", "DejaVuSans.ttf"),
            ScreenshotPath = screenshot,
        });
        UiPainter.Attach(window, host.Runtime);
        window.Open();
        BuildOverlay();
        var clock = new Stopwatch();
        int counted = 0;
        long uploadsBefore = 0, updatesBefore = 0, bytesBefore = 0;
        while (window.Step())
        {
            if (window.FramesRun == WARM_UP_FRAMES)
            {
                clock.Start();
                (uploadsBefore, updatesBefore) = (window.Counters.MeshUploads, window.Counters.BufferUpdates);
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (window.FramesRun > WARM_UP_FRAMES)
            {
                counted++;
            }
            if (window.FramesRun % 2 == 0)
            {
                var at = new Vector2(2f + (window.FramesRun % 300) * 0.02f, 6f);
                terrain.ExecuteClip(new CircleClip(at, 0.3f, 16), Clipper2Lib.ClipType.Difference);
            }
        }
        clock.Stop();
        long bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / Math.Max(1, counted);
        DrawCounters drawn = window.Counters;
        window.Close();
        double fps = counted / clock.Elapsed.TotalSeconds;
        Console.WriteLine($"{counted} frames in {clock.Elapsed.TotalSeconds:F2} s: {fps:F1} fps, {clock.Elapsed.TotalMilliseconds / Math.Max(1, counted):F2} ms a frame; "
            + $"{drawn.DrawCalls} draw calls a frame, {drawn.MeshUploads - uploadsBefore} whole mesh uploads and {drawn.BufferUpdates - updatesBefore} in-place rewrites in all, "
            + $"{bytesPerFrame} B allocated a frame");
        return fps;
    }

    private static void BuildStage(out DestructibleTerrain terrain)
    {
        Shader.SetGlobalFloat(Shader.DEPTH_SKEW, 0.25f);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        cameraObject.Transform.Position = new Vector3(5f, 7f, -15.5f);
        cameraObject.AddComponent<Camera>().BackgroundColor = new Color(0.55f, 0.75f, 0.95f);
        var light = new GameObject("Light");
        light.Transform.Rotation = Quat.Euler(40f, 25f, 0f);
        light.AddComponent<Light>();

        terrain = BuildSlab();
        var water = new Material(Shader.Find(Shader.LIT_TRANSPARENT)!) { Color = new Color(0.2f, 0.5f, 1f, 0.5f) };
        Shape("Water", PrimitiveMeshes.Cube(), new Vector3(2.5f, 2.25f, 0.5f), new Vector3(3f, 2.5f, 1f), water);
        Color[] shirts = { new(0.9f, 0.2f, 0.2f), new(0.2f, 0.7f, 0.3f), new(0.3f, 0.4f, 0.9f) };
        for (int c = 0; c < shirts.Length; c++)
        {
            BuildCharacter(new Vector3(2f + c * 3f, 14.6f, 0.4f), shirts[c]);
        }
        BuildSandEffect();
        BuildLine();
    }

    private static string RepositoryRoot()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Dreamdig.slnx")))
            {
                return dir;
            }
        }
        throw new InvalidOperationException("run the probe from inside the repository");
    }

    /// <summary>What the game screen puts over a stage: a level title, a coin counter and round buttons.</summary>
    private static void BuildOverlay()
    {
        var canvasObject = new GameObject("Canvas");
        CanvasScaler scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.SCALE_WITH_SCREEN_SIZE;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        canvasObject.AddComponent<Canvas>();
        Label(canvasObject, "Level 12", new Vector2(0.5f, 0.95f), new Vector2(600, 120), 72);
        Label(canvasObject, "1,250", new Vector2(0.85f, 0.95f), new Vector2(260, 90), 48);
        for (int i = 0; i < 3; i++)
        {
            RectTransform button = Element(canvasObject, "Button" + i, new Vector2(0.2f + i * 0.3f, 0.06f), new Vector2(220, 140));
            button.GameObject.AddComponent<Image>().Color = new Color(1f, 0.6f, 0.2f);
            button.GameObject.AddComponent<Button>();
            Label(button.GameObject, "GO", new Vector2(0.5f, 0.5f), new Vector2(200, 100), 56);
        }
    }

    private static RectTransform Element(GameObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        return rt;
    }

    private static void Label(GameObject parent, string text, Vector2 anchor, Vector2 size, int fontSize)
    {
        RectTransform rt = Element(parent, "Text", anchor, size);
        Text label = rt.GameObject.AddComponent<Text>();
        label.text = text;
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MIDDLE_CENTER;
        label.Color = Color.White;
    }

    /// <summary>The shipped first stage (slab, placed cave, bed, ball), with extra tunnels dug through it.</summary>
    private static DestructibleTerrain BuildSlab()
    {
        ContentTypes.Register(typeof(Dreamdig.Game.GameAssembly).Assembly);
        var scenes = StageList.CreateSceneSource();
        SceneManager manager = EngineRuntime.Current.Scenes;
        manager.Source = scenes;
        manager.LoadSceneAdditive("L01-S1");
        EngineRuntime.Current.RunFrame(1f / 60f);
        DestructibleTerrain terrain = EngineObject.FindObjectOfType<DestructibleTerrain>()
            ?? throw new InvalidOperationException("the first stage has no terrain");
        for (int i = 0; i < 14; i++)
        {
            var at = new Vector2(1f + i * 0.6f, 12.5f - i * 0.7f + MathF.Sin(i) * 0.6f);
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
            line.SetPosition(i, new Vector3(0.5f + i * 0.09f, 15.8f + MathF.Sin(i * 0.1f) * 0.5f, -0.1f));
        }
        line.StartWidth = 0.05f;
        line.EndWidth = 0.2f;
        line.SharedMaterial = new Material(Shader.Find(Shader.UNLIT_TRANSPARENT)!) { Color = new Color(1f, 1f, 1f, 0.8f) };
    }
}
