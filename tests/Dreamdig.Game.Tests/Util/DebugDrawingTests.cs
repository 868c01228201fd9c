/*
 * Tests the debug drawing helpers one at a time on small hand-built scenes, without the game's own
 * stage. Sizes and facings are checked against a camera made by MainCamera; drawing is checked
 * through the count of queued draws, read directly or collected per frame by QueuedDrawProbe.
 * Frames have to run before a component's effect can be read, while the static helpers are called
 * and checked at once.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Util;

namespace Dreamdig.Game.Tests.Util;

/// <summary>Counts, after the per-frame updates, the one-frame draws queued so far in the frame.</summary>
public sealed class QueuedDrawProbe : Component
{
    public List<int> Counts { get; } = [];

    /// <summary>
    /// One entry is added per frame, so the end of the list belongs to the frames run last.
    /// </summary>
    protected internal override void LateUpdate() => Counts.Add(Graphics.QueuedDrawCount);
}

/// <summary>The debug drawing tools on a bare engine with a main camera.</summary>
public sealed class DebugDrawingTests : UtilHostFixture
{
    /// <summary>
    /// The tag is what lets Camera.Main find the camera. The screen size is set as well, because
    /// pixel positions depend on it.
    /// </summary>
    private Camera MainCamera(Vector3 position)
    {
        Host.Runtime.Screen.Width = 540;
        Host.Runtime.Screen.Height = 960;
        var go = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        go.Transform.Position = position;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Pixels covered by the object's scale in X, measured along the camera's right so that both
    /// points share one depth.
    /// </summary>
    private static float ScreenSize(Camera camera, Transform t)
    {
        Vector3 a = camera.WorldToScreenPoint(t.Position);
        Vector3 b = camera.WorldToScreenPoint(t.Position + camera.Transform.Right * t.LocalScale.X);
        return new Vector2(b.X - a.X, b.Y - a.Y).Length();
    }

    /// <summary>
    /// With the camera at z -10 the depths put the marker 15 to 130 units ahead; the last row
    /// halves the scale and so expects half the pixels.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 1f)]
    [InlineData(0f, 0f, 40f, 1f)]
    [InlineData(3f, -2f, 120f, 1f)]
    [InlineData(-1f, 4f, 15f, 0.5f)]
    public void A_billboard_with_handle_size_keeps_the_same_size_on_screen_at_any_depth(float x, float y, float depth, float scale)
    {
        Camera camera = MainCamera(new Vector3(0f, 0f, -10f));
        var go = new GameObject("Marker");
        go.Transform.Position = new Vector3(x, y, depth);
        Billboard billboard = go.AddComponent<Billboard>();
        billboard.m_useHandleSize = true;
        billboard.m_handleSizeScale = scale;

        Host.RunFrame();

        Assert.Equal(Billboard.HANDLE_PIXELS * scale, ScreenSize(camera, go.Transform), 2);
        Vector3 toCamera = Vector3.Normalize(camera.Transform.Position - go.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(go.Transform.Forward, toCamera), 3);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_billboard_faces_the_camera_or_the_view_and_may_turn_its_back(bool faceToCameraPlane, bool flipForward)
    {
        // The marker stands well off the view axis, so facing the camera's position and facing
        // against its view are different directions and the cases cannot pass for each other.
        Camera camera = MainCamera(new Vector3(0f, 2f, -10f));
        var go = new GameObject("Marker");
        go.Transform.Position = new Vector3(6f, -3f, 5f);
        Billboard billboard = go.AddComponent<Billboard>();
        billboard.m_faceToCameraPlane = faceToCameraPlane;
        billboard.m_flipForward = flipForward;

        Host.RunFrame();

        Vector3 facing = faceToCameraPlane
            ? -camera.Transform.Forward
            : Vector3.Normalize(camera.Transform.Position - go.Transform.Position);
        Assert.Equal(flipForward ? -1f : 1f, Vector3.Dot(go.Transform.Forward, facing), 3);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void Without_a_main_camera_the_handle_size_is_20()
    {
        var go = new GameObject("Marker");
        Billboard billboard = go.AddComponent<Billboard>();
        billboard.m_useHandleSize = true;
        billboard.m_handleSizeScale = 0.5f;

        Host.RunFrame();

        Assert.Equal(20f, Billboard.HandleSize(Vector3.Zero, null));
        // 20 times the scale of 0.5 gives 10 on each axis.
        Assert.Equal(new Vector3(10f), go.Transform.LocalScale);
    }

    /// <summary>
    /// In these rows each channel is 63 times one plus what its bits add: 1, 2 and 4 add two to
    /// blue, red and green, and 8, 16 and 32 add one to green, red and blue. Area 8 has green 63 *
    /// 2 = 126; area 63 has all three at 63 * 4 = 252. Area 0 has a colour of its own outside this
    /// rule.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0.75f, 1f)]
    [InlineData(1, 63f / 255, 63f / 255, 189f / 255)]
    [InlineData(2, 189f / 255, 63f / 255, 63f / 255)]
    [InlineData(4, 63f / 255, 189f / 255, 63f / 255)]
    [InlineData(8, 63f / 255, 126f / 255, 63f / 255)]
    [InlineData(16, 126f / 255, 63f / 255, 63f / 255)]
    [InlineData(32, 63f / 255, 63f / 255, 126f / 255)]
    [InlineData(63, 252f / 255, 252f / 255, 252f / 255)]
    public void Area_colours_come_from_the_areas_bits(int area, float r, float g, float b)
    {
        Color c = NavMeshRenderer.AreaColor(area);

        Assert.Equal((r, g, b, 0.5f), (c.R, c.G, c.B, c.A));
    }

    [Fact]
    public void The_walkable_mesh_has_one_sub_mesh_per_area_in_the_order_areas_first_appear()
    {
        // All corners may lie at the origin, since only the grouping of indices is compared.
        var v = new Vector3[9];
        var triangulation = new NavigationTriangulation(v, [0, 1, 2, 3, 4, 5, 6, 7, 8], [2, 0, 2]);
        NavMeshRenderer renderer = new GameObject("Ground").AddComponent<NavMeshRenderer>();

        renderer.Build(triangulation);

        // The first and third triangles share area 2 and are joined in sub mesh 0; area 0 comes
        // second although its number is lower.
        Assert.Equal([2, 0], renderer.m_subMeshIndexAreaMap);
        Assert.Equal([0, 1, 2, 6, 7, 8], renderer.m_navMesh!.GetTriangles(0));
        Assert.Equal([3, 4, 5], renderer.m_navMesh.GetTriangles(1));
        Assert.Equal(32, renderer.m_colors.Length);
    }

    [Fact]
    public void Boxes_spheres_and_meshes_are_drawn_capsules_are_not_and_each_colour_keeps_its_own_material()
    {
        var go = new GameObject("Colliders");
        var mesh = PrimitiveMeshes.Cube();
        go.AddComponent<MeshCollider>().SharedMesh = mesh;

        Assert.True(ColliderRenderUtility.RenderCollider(go.AddComponent<BoxCollider>(), Color.Red, Color.Blue));
        Assert.True(ColliderRenderUtility.RenderCollider(go.AddComponent<SphereCollider>(), Color.Red, Color.Blue));
        Assert.True(ColliderRenderUtility.RenderCollider(go.GetComponent<MeshCollider>()!, Color.Red, Color.Blue));
        Assert.False(ColliderRenderUtility.RenderCollider(go.AddComponent<CapsuleCollider>(), Color.Red, Color.Blue));
        Assert.Equal(3, Graphics.QueuedDrawCount);
        Assert.NotSame(ColliderRenderUtility.MaterialFor(Color.Red), ColliderRenderUtility.MaterialFor(Color.Blue));
        Assert.Same(ColliderRenderUtility.MaterialFor(Color.Red), ColliderRenderUtility.MaterialFor(Color.Red));
        Assert.Equal(1, ColliderRenderUtility.MaterialFor(Color.Red).RenderQueueOffset);
    }

    [Fact]
    public void The_collider_renderer_draws_its_enabled_colliders_on_its_layers_every_frame()
    {
        var root = new GameObject("Root");
        QueuedDrawProbe probe = root.AddComponent<QueuedDrawProbe>();
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        root.AddComponent<BoxCollider>();
        child.AddComponent<SphereCollider>();
        var hidden = new GameObject("Hidden") { Layer = 3 };
        hidden.Transform.SetParent(root.Transform);
        hidden.AddComponent<BoxCollider>();
        var off = new GameObject("Off");
        off.Transform.SetParent(root.Transform);
        off.AddComponent<BoxCollider>().Enabled = false;
        ColliderRenderer renderer = root.AddComponent<ColliderRenderer>();
        // The mask has every bit but that of layer 3, where Hidden sits.
        renderer.Inisialise(~(1 << 3), Color.Green, Color.Red);

        Host.RunFrames(2);

        // Hidden and switched-off colliders are gathered too and left out only at drawing: four
        // are held, but only the root's box and the child's sphere are drawn. The same count in
        // both frames shows that draws do not pile up.
        Assert.Equal(4, renderer.m_colliders.Length);
        Assert.Equal([2, 2], probe.Counts.TakeLast(2));
    }

    [Fact]
    public void The_collision_renderer_draws_what_a_resting_body_touches_while_it_touches()
    {
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var ball = new GameObject("Ball");
        // The floor's top is at 0.5 and the ball's radius is 0.5, so at 0.9 it starts 0.1 deep and
        // touches from the outset.
        ball.Transform.Position = new Vector3(0f, 0.9f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<CollisionRenderer>();
        QueuedDrawProbe probe = new GameObject("Probe").AddComponent<QueuedDrawProbe>();

        Host.RunFrames(30);
        Assert.True(probe.Counts.Skip(10).All(c => c >= 1), string.Join(",", probe.Counts));

        ball.Transform.Position = new Vector3(0f, 50f, 0f);
        // Body and transform are both moved, so that physics and scene agree on the place; five
        // frames of falling cannot bring the ball back down.
        ball.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 50f, 0f);
        Host.RunFrames(5);
        Assert.Equal(0, probe.Counts[^1]);
    }

    [Fact]
    public void A_render_texture_read_back_is_copied_into_a_texture_bottom_row_first()
    {
        var target = new RenderTexture(4, 3);
        byte[] rgba = new byte[4 * 3 * 4];
        // Red holds the pixel's index times 20. With rows of four, pixel (1, 1) is index 5 and
        // reads 100, which also shows that the source is stepped by its own width and not the
        // smaller texture's.
        for (int i = 0; i < 12; i++)
        {
            rgba[i * 4] = (byte)(i * 20);
            rgba[i * 4 + 3] = 255;
        }
        target.ReadBack(rgba);
        var texture = new Texture2D(2, 2);
        int version = texture.Version;

        GraphicsUtils.GetRTPixels(target, texture);

        Assert.Equal(0f, texture.GetPixel(0, 0).R);
        Assert.Equal(100f / 255, texture.GetPixel(1, 1).R, 4);
        Assert.True(texture.Version > version);
        // Five columns do not fit a target four wide, and three bytes are not the 48 that a 4 by 3
        // image needs.
        Assert.Throws<ArgumentException>(() => GraphicsUtils.GetRTPixels(target, new Texture2D(5, 1)));
        Assert.Throws<ArgumentException>(() => target.ReadBack(new byte[3]));
    }

    [Fact]
    public void Bounds_at_another_pose_are_measured_there_and_the_object_is_put_back()
    {
        var root = new GameObject("Model");
        root.Transform.Position = new Vector3(5f, 0f, 0f);
        var part = new GameObject("Part");
        part.Transform.SetParent(root.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        part.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube();
        part.AddComponent<MeshRenderer>();

        Bounds here = RenderUtils.GetBounds(root)!.Value;
        // The pose applies to the measurement alone, as the check of the root's position below
        // confirms. The local bounds are centred as if the root stood at the origin.
        Bounds there = RenderUtils.GetBoundsAtPose(root, new Vector3(-5f, 0f, 0f), Quaternion.Identity)!.Value;
        Bounds local = RenderUtils.GetLocalBounds(root)!.Value;

        Assert.Equal(new Vector3(5f, 1f, 0f), here.Center);
        Assert.Equal(new Vector3(-5f, 1f, 0f), there.Center);
        Assert.Equal(new Vector3(0f, 1f, 0f), local.Center);
        Assert.Equal(new Vector3(5f, 0f, 0f), root.Transform.Position);
        // An object with nothing to measure gives null, not empty bounds.
        Assert.Null(RenderUtils.GetBounds(new GameObject("Empty")));
    }
}
