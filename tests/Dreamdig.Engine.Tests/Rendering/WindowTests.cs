using System.Numerics;
using Dreamdig.Engine.Raylib;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.Tests.Rendering;

[Collection(WindowCollection.NAME)]
public sealed class WindowTests : EngineTestBase
{
    private string Shot => Path.Combine(DataDir, "shots", "frame.png");

    private static GameObject Cube(string name, Vector3 position, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube();
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.UNLIT)!) { Color = color };
        return go;
    }

    private static Camera MainCamera(Vector3 position)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        go.Transform.Position = position;
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        return camera;
    }

    private (int Width, int Height, byte[] Rgba) RunWindow(int frames, int width = 540, int height = 960, Action<RaylibWindowHost>? setUp = null)
    {
        using var window = new RaylibWindowHost(Runtime, new WindowOptions { Width = width, Height = height, MaxFrames = frames, ScreenshotPath = Shot, VSync = false });
        setUp?.Invoke(window);
        window.Run();
        Assert.True(File.Exists(Shot), "the screenshot was written");
        return ScreenCapture.ReadPng(Shot);
    }

    /// <summary>Mean x (0 left, 1 right) and count of the pixels close to a colour.</summary>
    private static (float MeanX, int Count) Find((int Width, int Height, byte[] Rgba) image, Func<byte, byte, byte, bool> match)
    {
        double sum = 0;
        int count = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (match(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]))
                {
                    sum += x;
                    count++;
                }
            }
        }
        return (count == 0 ? float.NaN : (float)(sum / count / image.Width), count);
    }

    private static bool Red(byte r, byte g, byte b) => r > 200 && g < 60 && b < 60;

    private static bool Blue(byte r, byte g, byte b) => b > 200 && r < 60 && g < 60;

    [WindowFact]
    public void Larger_x_appears_further_right_in_the_picture()
    {
        MainCamera(new Vector3(0f, 0f, -10f));
        Cube("Red", new Vector3(2f, 0f, 0f), Color.Red);
        Cube("Blue", new Vector3(-2f, 0f, 0f), Color.Blue);

        var image = RunWindow(frames: 3);

        Assert.Equal((540, 960), (image.Width, image.Height));
        var red = Find(image, Red);
        var blue = Find(image, Blue);
        Assert.True(red.Count > 1000 && blue.Count > 1000, $"both cubes drawn ({red.Count} red, {blue.Count} blue pixels)");
        Assert.True(red.MeanX > 0.6f, $"red cube on the right, at {red.MeanX:F2}");
        Assert.True(blue.MeanX < 0.4f, $"blue cube on the left, at {blue.MeanX:F2}");
    }

    /// <summary>Unit quads facing the camera, one at each offset (several at one offset stack up).</summary>
    private static Mesh QuadsAt(params Vector3[] offsets)
    {
        Mesh quad = PrimitiveMeshes.Quad();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (Vector3 offset in offsets)
        {
            triangles.AddRange(quad.Triangles.Select(t => t + vertices.Count));
            vertices.AddRange(quad.Vertices.Select(v => v + offset));
            normals.AddRange(quad.Normals);
            uv.AddRange(quad.Uv);
        }
        var mesh = new Mesh { Name = "Piece" };
        mesh.MarkDynamic();
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.Triangles = triangles.ToArray();
        return mesh;
    }

    private static readonly Vector3 s_up = new(0f, 2f, 0f);

    /// <summary>How the middle piece changes while the window runs, and whether the batch is then uploaded whole again.</summary>
    public static TheoryData<string, bool> PieceChanges => new()
    {
        { "moves", false },           // the same size: rewritten in its own slot
        { "shrinks", false },         // fewer triangles: the dropped one must vanish, not linger in the slot
        { "grows a little", false },  // past its slot, into the free end of the batch
        { "grows a lot", true },      // past every free place: the batch is laid out anew
        { "leaves", false },          // its renderer switched off: its slot draws nothing
    };

    [WindowTheory]
    [MemberData(nameof(PieceChanges))]
    public void Pieces_sharing_a_material_and_a_pose_are_drawn_together_and_show_their_changes(string change, bool uploadedAgain)
    {
        // Like the blocks of a slab: meshes of their own under one parent, one material, drawn as one batch.
        Camera camera = MainCamera(new Vector3(0f, 0f, -10f));
        var slab = new GameObject("Slab");
        var sand = new Material(Shader.Find(Shader.UNLIT)!) { Color = Color.Red };
        var pieces = new Mesh[3];
        var renderers = new MeshRenderer[3];
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = new GameObject("Piece" + i);
            piece.Transform.SetParent(slab.Transform, worldPositionStays: false);
            var at = new Vector3(-2f + 2f * i, 0f, 0f);
            pieces[i] = i == 1 && change == "shrinks" ? QuadsAt(at, at + s_up) : QuadsAt(at);
            piece.AddComponent<MeshFilter>().SharedMesh = pieces[i];
            renderers[i] = piece.AddComponent<MeshRenderer>();
            renderers[i].SharedMaterial = sand;
        }
        bool RedAt(in (int Width, int Height, byte[] Rgba) image, Vector3 world)
        {
            Vector3 p = camera.WorldToScreenPoint(world);
            int i = ((image.Height - 1 - (int)p.Y) * image.Width + (int)p.X) * 4;
            return Red(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
        }
        Mesh middle = pieces[1];
        Action act = change switch
        {
            "moves" => () => middle.Vertices = middle.Vertices.Select(v => v + s_up).ToArray(),
            "shrinks" => () => middle.Triangles = middle.Triangles.Take(6).ToArray(),
            "grows a little" => () => Refill(middle, QuadsAt(Vector3.Zero, s_up, s_up, s_up)),
            "grows a lot" => () => Refill(middle, QuadsAt(new[] { Vector3.Zero }.Concat(Enumerable.Repeat(s_up, 200)).ToArray())),
            "leaves" => () => renderers[1].Enabled = false,
            _ => throw new ArgumentException(change),
        };
        bool stays = change != "leaves";
        bool up = change is "moves" or "grows a little" or "grows a lot";
        bool stillAtHome = change is "shrinks" or "grows a little" or "grows a lot";

        var first = RunWindow(frames: 2);
        Assert.All(new[] { -2f, 0f, 2f }, x => Assert.True(RedAt(first, new Vector3(x, 0f, 0f)), $"the piece at x = {x} is drawn"));

        // The middle piece changes while the window runs, as a cut block does.
        slab.AddComponent<AtFrame>().Set(Runtime.Time.FrameCount + 3, act);
        RaylibWindowHost? window = null;
        var second = RunWindow(frames: 6, setUp: w => window = w);
        Assert.Equal(stays && up, RedAt(second, new Vector3(0f, 2f, 0f)));
        Assert.Equal(stays && stillAtHome, RedAt(second, new Vector3(0f, 0f, 0f)));
        Assert.True(RedAt(second, new Vector3(-2f, 0f, 0f)) && RedAt(second, new Vector3(2f, 0f, 0f)), "the unchanged pieces stay");
        // The first frame uploads the batch; a change it has room for is written into it where it lies.
        Assert.Equal(uploadedAgain ? 2 : 1, window!.Counters.MeshUploads);
        Assert.True(uploadedAgain || window.Counters.BufferUpdates >= 1, "the change was written into the batch");
    }

    [WindowFact]
    public void Pieces_moving_together_keep_their_batch_and_are_drawn_where_they_went()
    {
        // Like a drifting cloud of puffs: its pieces share one pose, which changes every frame.
        Camera camera = MainCamera(new Vector3(0f, 0f, -10f));
        var cloud = new GameObject("Cloud");
        var white = new Material(Shader.Find(Shader.UNLIT)!) { Color = Color.Red };
        for (int i = 0; i < 3; i++)
        {
            var puff = new GameObject("Puff" + i);
            puff.Transform.SetParent(cloud.Transform, worldPositionStays: false);
            puff.AddComponent<MeshFilter>().SharedMesh = QuadsAt(new Vector3(-1f + i, 0f, 0f));
            puff.AddComponent<MeshRenderer>().SharedMaterial = white;
        }
        cloud.AddComponent<Drift>().Step = new Vector3(0f, 0.1f, 0f);
        RaylibWindowHost? window = null;

        var image = RunWindow(frames: 20, setUp: w => window = w);

        // Drawn before each frame's update has moved it: 19 steps up from where it started.
        Vector3 p = camera.WorldToScreenPoint(new Vector3(0f, 1.9f, 0f));
        int at = ((image.Height - 1 - (int)p.Y) * image.Width + (int)p.X) * 4;
        Assert.True(Red(image.Rgba[at], image.Rgba[at + 1], image.Rgba[at + 2]), "the cloud is drawn where it drifted to");
        Assert.Equal(1, window!.Counters.MeshUploads);
    }

    [WindowFact]
    public void An_object_that_takes_the_place_of_a_destroyed_one_is_drawn_in_its_own_material()
    {
        // Moving objects come and go (bubbles, balls): a new one may be drawn from a batch a gone one left behind.
        Camera camera = MainCamera(new Vector3(0f, 0f, -10f));
        var red = new GameObject("Red");
        red.AddComponent<MeshFilter>().SharedMesh = QuadsAt(Vector3.Zero);
        red.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.UNLIT)!) { Color = Color.Red };
        red.AddComponent<Drift>().Step = new Vector3(0f, 0.01f, 0f);
        var swap = new GameObject("Swap").AddComponent<SwapAtFrame>();
        swap.Gone = red;
        swap.Frame = 5;
        swap.Colour = Color.Blue;

        var image = RunWindow(frames: 12);

        Vector3 p = camera.WorldToScreenPoint(Vector3.Zero);
        int at = ((image.Height - 1 - (int)p.Y) * image.Width + (int)p.X) * 4;
        Assert.True(Blue(image.Rgba[at], image.Rgba[at + 1], image.Rgba[at + 2]), "the new object is drawn blue");
    }

    /// <summary>At a frame, destroys one moving quad; two frames later makes another in a new material where it was.</summary>
    private sealed class SwapAtFrame : Component
    {
        public GameObject? Gone;
        public int Frame;
        public Color Colour;

        protected internal override void Update()
        {
            if (Time.FrameCount == Frame && Gone != null)
            {
                Destroy(Gone);
            }
            // Two frames on, when the gone object's batch has been dropped.
            if (Time.FrameCount != Frame + 2)
            {
                return;
            }
            var next = new GameObject("Next");
            next.AddComponent<MeshFilter>().SharedMesh = QuadsAt(Vector3.Zero);
            next.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.UNLIT)!) { Color = Colour };
        }
    }

    [WindowFact]
    public void Pieces_at_poses_of_their_own_share_a_draw_and_each_shows_where_its_pose_puts_it()
    {
        // Like a character's parts: one material, each piece its own object and pose, one of them moving every frame
        // and one mirrored (a left part made from a right one), whose faces must still face the camera.
        Camera camera = MainCamera(new Vector3(0f, 0f, -10f));
        var skin = new Material(Shader.Find(Shader.UNLIT)!) { Color = Color.Red };
        Mesh shared = QuadsAt(Vector3.Zero);
        GameObject Piece(string name, Vector3 at, Vector3 scale)
        {
            var piece = new GameObject(name);
            piece.Transform.Position = at;
            piece.Transform.LocalScale = scale;
            piece.AddComponent<MeshFilter>().SharedMesh = shared;
            piece.AddComponent<MeshRenderer>().SharedMaterial = skin;
            return piece;
        }
        Piece("Still", new Vector3(-2f, -2f, 0f), Vector3.One);
        Piece("Turned", new Vector3(2f, -2f, 0f), Vector3.One).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        Piece("Mirrored", new Vector3(2f, 2f, 0f), new Vector3(-1f, 1f, 1f));
        Piece("Moving", new Vector3(-2f, 2f, 0f), Vector3.One).AddComponent<Drift>().Step = new Vector3(0.1f, 0f, 0f);
        RaylibWindowHost? window = null;

        var image = RunWindow(frames: 20, setUp: w => window = w);

        bool RedAt(Vector3 world)
        {
            Vector3 p = camera.WorldToScreenPoint(world);
            int i = ((image.Height - 1 - (int)p.Y) * image.Width + (int)p.X) * 4;
            return Red(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
        }
        Assert.True(RedAt(new Vector3(-2f, -2f, 0f)), "the still piece is drawn");
        Assert.True(RedAt(new Vector3(2f, -2f, 0f)) && RedAt(new Vector3(2.3f, -1.85f, 0f)) && !RedAt(new Vector3(2.45f, -2.45f, 0f)),
            "the turned piece is drawn turned");
        Assert.True(RedAt(new Vector3(2f, 2f, 0f)), "the mirrored piece shows its face");
        // Drawn before each frame's update has moved it: 19 steps right from where it started.
        Assert.True(RedAt(new Vector3(-0.1f, 2f, 0f)) && !RedAt(new Vector3(-2.3f, 2f, 0f)), "the moving piece is drawn where it went");
        // The three that are not mirrored in one call, the mirrored one on its own; uploaded once each, the batch's
        // moving piece rewritten in place.
        Assert.Equal(2, window!.Counters.DrawCalls);
        Assert.Equal(2, window.Counters.MeshUploads);
    }

    private sealed class Drift : Component
    {
        public Vector3 Step;

        protected internal override void Update() => Transform.Position += Step;
    }

    private static void Refill(Mesh mesh, Mesh from)
    {
        mesh.Clear();
        mesh.Vertices = from.Vertices;
        mesh.Normals = from.Normals;
        mesh.Uv = from.Uv;
        mesh.Triangles = from.Triangles;
    }

    [WindowFact]
    public void Window_draws_where_the_camera_math_says_and_culls_back_faces()
    {
        // A quad facing away from the camera is culled; one facing it is drawn at WorldToScreenPoint.
        Camera camera = MainCamera(new Vector3(0f, 0f, -10f));
        var front = new GameObject("Front");
        front.Transform.Position = new Vector3(1.5f, 2f, 0f);
        front.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad();
        front.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.UNLIT)!) { Color = Color.Red };
        var back = new GameObject("Back");
        back.Transform.Position = new Vector3(-1.5f, -2f, 0f);
        back.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        back.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad();
        back.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.UNLIT)!) { Color = Color.Blue };

        var image = RunWindow(frames: 2);

        Assert.Equal(0, Find(image, Blue).Count);
        Vector3 expected = camera.WorldToScreenPoint(front.Transform.Position);
        var red = Find(image, Red);
        Assert.True(red.Count > 500, $"front quad drawn ({red.Count} pixels)");
        Assert.InRange(red.MeanX * image.Width, expected.X - 3f, expected.X + 3f);
        // Screen points count y from the bottom; the picture's rows run from the top.
        float meanRow = MeanRow(image, Red);
        Assert.InRange(image.Height - meanRow, expected.Y - 3f, expected.Y + 3f);
    }

    [WindowFact]
    public void Overlay_painters_draw_over_the_scene_in_order_and_reach_the_screenshot()
    {
        MainCamera(new Vector3(0f, 0f, -10f));
        Cube("Red", Vector3.Zero, Color.Red);
        var order = new List<string>();
        int opened = 0, started = 0, closing = 0;

        var image = RunWindow(frames: 3, width: 320, height: 240, setUp: window =>
        {
            window.WindowOpened.Add(() => opened++);
            window.FrameStarted.Add(() => started++);
            window.WindowClosing.Add(() => closing++);
            window.OverlayPainters.Add(() =>
            {
                order.Add("first");
                TestPainter.FillRect(0, 0, 320, 120, Color.Blue);
            });
            window.OverlayPainters.Add(() => order.Add("second"));
        });

        Assert.Equal((320, 240), (image.Width, image.Height));
        Assert.Equal(new[] { "first", "second" }, order.Take(2));
        Assert.Equal((1, 3, 1), (opened, started, closing));
        // The painter's band covers the top half, cube included; the cube still shows below it.
        var blue = Find(image, Blue);
        Assert.InRange(blue.Count, 320 * 118, 320 * 122);
        Assert.True(Find(image, Red).Count > 100);
        Assert.Equal((320, 240), (Runtime.Screen.Width, Runtime.Screen.Height));
    }

    [WindowFact]
    public void Depth_skew_raises_the_deep_end_of_a_box_in_the_picture()
    {
        // A box from z = 0 to z = 4 seen straight on: with the skew its far end is drawn higher, so red
        // reaches further up the screen than the box's own top edge.
        Camera camera = MainCamera(new Vector3(0f, 0f, -10f));
        GameObject box = Cube("Red", new Vector3(0f, 0f, 2f), Color.Red);
        box.Transform.LocalScale = new Vector3(1f, 1f, 4f);
        Shader.SetGlobalFloat(Shader.DEPTH_SKEW, 0.5f);
        try
        {
            var image = RunWindow(frames: 2);
            int topRow = TopRow(image, Red);
            float frontTop = image.Height - camera.WorldToScreenPoint(new Vector3(0f, 0.5f, 0f)).Y;
            float skewedBackTop = image.Height - camera.WorldToScreenPoint(new Vector3(0f, 0.5f + 4f * 0.5f, 4f)).Y;
            Assert.True(topRow < frontTop - 20f, $"drawn above the front face (top row {topRow}, front top {frontTop:F0})");
            Assert.InRange(topRow, skewedBackTop - 3f, skewedBackTop + 3f);
        }
        finally
        {
            Shader.ClearGlobals();
        }
    }

    [WindowFact]
    public void Closing_the_window_runs_the_quit_hooks_once()
    {
        MainCamera(new Vector3(0f, 0f, -10f));
        var probe = new GameObject("Probe").AddComponent<QuitProbe>();
        RunWindow(frames: 2, width: 64, height: 64);
        Assert.Equal(1, probe.Quits);
        Assert.True(Runtime.IsQuitting);
    }

    [WindowFact]
    public void Sprites_and_one_frame_mesh_draws_show()
    {
        MainCamera(new Vector3(0f, 0f, -10f));
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Transform.Position = new Vector3(-2f, 0f, 0f);
        sprite.Color = Color.Blue;
        new GameObject("Drawer").AddComponent<CubeDrawer>();

        var image = RunWindow(frames: 2);

        Assert.True(Find(image, Blue).MeanX < 0.4f);
        Assert.True(Find(image, Red).MeanX > 0.6f);
    }

    [WindowFact]
    public void Texture_pixel_0_0_is_the_bottom_left_of_a_quad()
    {
        Camera camera = MainCamera(new Vector3(0f, 0f, -3f));
        var texture = new Texture2D(2, 2) { Smooth = false };
        texture.SetPixel(0, 0, Color.Red);     // bottom left
        texture.SetPixel(1, 0, Color.Blue);    // bottom right
        texture.SetPixel(0, 1, Color.Green);   // top left
        texture.SetPixel(1, 1, Color.White);   // top right
        texture.Apply();
        var quad = new GameObject("Picture");
        quad.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad();
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.UNLIT)!) { MainTexture = texture };

        var image = RunWindow(frames: 2);

        var red = Find(image, Red);
        var blue = Find(image, Blue);
        Assert.True(red.Count > 1000 && blue.Count > 1000);
        Assert.True(red.MeanX < blue.MeanX, "pixel x = 0 on the left");
        float redRow = MeanRow(image, Red);
        float greenRow = MeanRow(image, (r, g, b) => g > 200 && r < 60 && b < 60);
        Assert.True(redRow > greenRow, "pixel y = 0 at the bottom (rows of the picture run downwards)");
    }

    /// <summary>Lit or not, textured or not: each kind of surface is drawn by its own program, and each must still show texture x colour x light.</summary>
    [WindowTheory]
    [InlineData(false, false, 255, 128, 64)]
    [InlineData(false, true, 128, 128, 64)]
    [InlineData(true, false, 153, 77, 38)]
    [InlineData(true, true, 77, 77, 38)]
    public void Each_kind_of_surface_shows_its_texture_colour_and_light(bool lit, bool textured, int r, int g, int b)
    {
        MainCamera(new Vector3(0f, 0f, -3f));
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        var sun = new GameObject("Sun");
        // Light falling at 0.8 of head-on on a quad that faces the camera: 0.2 + 0.5 x 0.8 = 0.6 of its colour.
        sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Asin(0.6f));
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(0.5f, 0.5f, 0.5f);
        light.Intensity = 1f;
        var material = new Material(Shader.Find(lit ? Shader.LIT : Shader.UNLIT)!) { Color = new Color(1f, 0.5f, 0.25f) };
        if (textured)
        {
            var texture = new Texture2D(2, 2);
            for (int i = 0; i < 4; i++)
            {
                texture.SetPixel(i % 2, i / 2, new Color(0.5f, 1f, 1f));
            }
            texture.Apply();
            material.MainTexture = texture;
        }
        var quad = new GameObject("Surface");
        quad.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        quad.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad();
        quad.AddComponent<MeshRenderer>().SharedMaterial = material;

        var image = RunWindow(frames: 2);

        int centre = (image.Height / 2 * image.Width + image.Width / 2) * 4;
        Assert.Equal(-0.6f, sun.Transform.Forward.Y, 3);
        Assert.InRange(image.Rgba[centre], r - 2, r + 2);
        Assert.InRange(image.Rgba[centre + 1], g - 2, g + 2);
        Assert.InRange(image.Rgba[centre + 2], b - 2, b + 2);
    }

    /// <summary>
    /// A quad whose corner normals lean 60 degrees out to either side, lit head-on: lit per pixel its middle faces the
    /// light (full light), where lighting its corners and blending them would give half. Flat surfaces may be lit per
    /// vertex; this one must not be.
    /// </summary>
    [WindowFact]
    public void A_surface_whose_normals_bend_is_lit_per_pixel()
    {
        MainCamera(new Vector3(0f, 0f, -3f));
        RenderSettings.AmbientLight = new Color(0f, 0f, 0f);
        Light light = new GameObject("Sun").AddComponent<Light>();
        light.Color = Color.White;
        light.Intensity = 1f;
        Mesh quad = PrimitiveMeshes.Quad();
        quad.Normals = quad.Vertices.Select(v => Vector3.Normalize(new Vector3(MathF.Sign(v.X) * MathF.Sqrt(3f), 0f, -1f))).ToArray();
        var surface = new GameObject("Surface");
        surface.AddComponent<MeshFilter>().SharedMesh = quad;
        surface.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.LIT)!) { Color = Color.White };

        var image = RunWindow(frames: 2);

        int centre = (image.Height / 2 * image.Width + image.Width / 2) * 4;
        Assert.InRange(image.Rgba[centre], 250, 255);
    }

    private sealed class CubeDrawer : Component
    {
        private readonly Mesh m_cube = PrimitiveMeshes.Cube();
        private readonly Material m_red = new(Shader.Find(Shader.UNLIT)!) { Color = Color.Red };

        protected internal override void Update()
            => Graphics.DrawMesh(m_cube, Matrix4x4.CreateTranslation(2f, 0f, 0f), m_red);
    }

    private static int TopRow((int Width, int Height, byte[] Rgba) image, Func<byte, byte, byte, bool> match)
    {
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (match(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]))
                {
                    return y;
                }
            }
        }
        return -1;
    }

    private sealed class QuitProbe : Component
    {
        public int Quits;

        protected internal override void OnApplicationQuit() => Quits++;
    }

    private static float MeanRow((int Width, int Height, byte[] Rgba) image, Func<byte, byte, byte, bool> match)
    {
        double sum = 0;
        int count = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (match(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]))
                {
                    sum += y;
                    count++;
                }
            }
        }
        return (float)(sum / count);
    }

    /// <summary>Does one thing in the frame it is told.</summary>
    private sealed class AtFrame : Component
    {
        private int m_frame;
        private Action? m_action;

        public void Set(int frame, Action action)
        {
            m_frame = frame;
            m_action = action;
        }

        protected internal override void Update()
        {
            if (Time.FrameCount == m_frame)
            {
                m_action?.Invoke();
            }
        }
    }
}
