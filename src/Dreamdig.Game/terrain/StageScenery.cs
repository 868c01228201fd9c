using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Devices;
using HXGameplay;
using Color = Dreamdig.Engine.Color;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// The place the slab of sand stands in: a sky that deepens upwards, two ranges of hills behind, ground on
/// either side level with the sand's top, grass along that top edge (over the sand it goes where the sand
/// under it is dug away) and a few clouds drifting across. Built around each stage's slab when it loads,
/// in the stage's scene, so it leaves with the stage. Nothing of it collides.
/// </summary>
public sealed class StageScenery : Component
{
    private const int SKY_BANDS = 24;
    private const float SKY_DEPTH = 90f;
    private const float FAR_HILLS_DEPTH = 45f;
    private const float NEAR_HILLS_DEPTH = 18f;
    private const float CLOUD_DEPTH = 70f;
    private const float SPAN = 260f;
    private const float GRASS_HEIGHT = 0.32f;
    private const float TUFT_SPACING = 0.45f;
    private const float CLOUD_SPEED = 0.15f;
    /// <summary>How far the back wall is carried on past the slab's sides and bottom, well past what a cut shows of it.</summary>
    private const float BACK_WALL_BESIDE = 2f;
    /// <summary>
    /// Far layers are laid out as they should look from a camera this far in front of the slab, level with a
    /// point this far below its top, and pushed back in proportion, so they show above the ground line.
    /// </summary>
    private const float VIEW_DISTANCE = 20f;
    private const float VIEW_BELOW_TOP = 5f;

    private static readonly Color SKY_HORIZON = Html("#D6F1FF");
    private static readonly Color SKY_ZENITH = Html("#3F86D6");
    private static readonly Color FAR_HILLS = Html("#A9CFB0");
    private static readonly Color NEAR_HILLS = Html("#78B35A");
    private static readonly Color GROUND = Html("#B08650");
    private static readonly Color GRASS = Html("#5AA534");
    private static readonly Color CLOUD = Html("#FFFFFF");

    private static Color Html(string hex) => Color.TryParseHtml(hex, out Color c) ? c : throw new ArgumentException(hex);

    private readonly List<(GameObject Tuft, Vector2 Foot)> m_tufts = new();
    private readonly List<Transform> m_clouds = new();
    private readonly Dictionary<Color, Material> m_materials = new();
    private GameObject? m_root;
    private DestructibleTerrain? m_terrain;
    private float m_cloudLeft;
    private float m_cloudRight;
    private Vector2 m_eye;

    /// <summary>The scenery of the stage loaded last (destroyed with that stage).</summary>
    public GameObject? Root => m_root != null ? m_root : null;

    /// <summary>The grass tufts along the slab's top and whether each still stands on sand.</summary>
    public IReadOnlyList<(GameObject Tuft, Vector2 Foot)> Tufts => m_tufts;

    protected override void Awake() => GameplayEvents.LevelLoadedEvent += GameplayEvents_LevelLoadedEvent;

    protected override void OnDestroy() => GameplayEvents.LevelLoadedEvent -= GameplayEvents_LevelLoadedEvent;

    private void GameplayEvents_LevelLoadedEvent()
    {
        World? world = GameManager.Exist ? GameManager.Instance.CurrentWorld : null;
        m_tufts.Clear();
        m_clouds.Clear();
        m_terrain = world != null ? world.DestructibleTerrain : null;
        if (world == null || m_terrain == null)
        {
            return;
        }
        m_root = new GameObject("Scenery");
        Runtime.Scenes.MoveGameObjectToScene(m_root, world.GameObject.Scene!);
        Build(m_terrain.TerrainBounds());
    }

    protected override void Update()
    {
        if (m_root == null)
        {
            return;
        }
        float step = CLOUD_SPEED * (CLOUD_DEPTH + VIEW_DISTANCE) / VIEW_DISTANCE * Time.DeltaTime;
        foreach (Transform cloud in m_clouds)
        {
            Vector3 p = cloud.Position;
            p.X += step;
            if (p.X > m_cloudRight)
            {
                p.X = m_cloudLeft;
            }
            cloud.Position = p;
        }
        if (m_terrain != null && m_terrain.Grid.ChangedBlocks.Count > 0)
        {
            foreach ((GameObject tuft, Vector2 foot) in m_tufts)
            {
                if (tuft.ActiveSelf && !SandAt(foot))
                {
                    tuft.SetActive(false);
                }
            }
        }
    }

    private void Build(Bounds slab)
    {
        float skew = Shader.GetGlobalFloat(Shader.DEPTH_SKEW);
        float top = slab.Max.Y;
        float left = slab.Min.X;
        float right = slab.Max.X;
        float middle = (left + right) * 0.5f;
        m_eye = new Vector2(middle, top - VIEW_BELOW_TOP);

        Sky(middle, top, skew);
        Hills("FarHills", middle, top + 0.6f, 1.8f, 0.2f, FAR_HILLS_DEPTH, skew, FAR_HILLS, seed: 1.3f);
        Hills("NearHills", middle, top - 0.4f, 1.3f, 0.33f, NEAR_HILLS_DEPTH, skew, NEAR_HILLS, seed: 4.1f);

        // Ground level with the sand on both sides, its front in the slab's front face, topped with grass.
        Quad("GroundLeft", new Vector2(middle - SPAN, top - 80f), new Vector2(left, top), 0.01f, skew, GROUND);
        Quad("GroundRight", new Vector2(right, top - 80f), new Vector2(middle + SPAN, top), 0.01f, skew, GROUND);
        Quad("GroundBelow", new Vector2(left, top - 80f), new Vector2(right, slab.Min.Y), 0.01f, skew, GROUND);
        BackWallBeside(slab);
        Quad("GrassLeft", new Vector2(middle - SPAN, top - GRASS_HEIGHT * 0.5f), new Vector2(left + 0.05f, top + GRASS_HEIGHT * 0.5f), -0.02f, skew, GRASS);
        Quad("GrassRight", new Vector2(right - 0.05f, top - GRASS_HEIGHT * 0.5f), new Vector2(middle + SPAN, top + GRASS_HEIGHT * 0.5f), -0.02f, skew, GRASS);
        // A whole number of tufts spread over the width, so the last one meets the right-hand strip whatever
        // the slab's width (stepping by the nominal spacing left a sliver of sky at the right edge).
        int tuftCount = Math.Max(1, (int)MathF.Ceiling((right - left) / TUFT_SPACING));
        float spacing = (right - left) / tuftCount;
        for (int i = 0; i < tuftCount; i++)
        {
            float x = left + spacing * (i + 0.5f);
            GameObject tuft = Quad("Grass", new Vector2(x - spacing * 0.55f, top - GRASS_HEIGHT * 0.5f), new Vector2(x + spacing * 0.55f, top + GRASS_HEIGHT * 0.5f), -0.02f, skew, GRASS);
            m_tufts.Add((tuft, new Vector2(x, top - 0.15f)));
        }

        // Clouds: a few puffs of three circles each, strung across the sky and drifting to the right.
        m_cloudLeft = Far(new Vector2(middle - 36f, 0f), CLOUD_DEPTH).X;
        m_cloudRight = Far(new Vector2(middle + 36f, 0f), CLOUD_DEPTH).X;
        for (int i = 0; i < 6; i++)
        {
            float x = middle - 30f + i * 11f + (i % 2) * 3f;
            float y = top + 4.5f + (i % 3) * 1.6f;
            GameObject cloud = Puff(new Vector2(x, y), 0.7f + (i % 3) * 0.25f, CLOUD_DEPTH, skew);
            m_clouds.Add(cloud.Transform);
        }
    }

    /// <summary>
    /// The back wall carried on behind the ground either side of the slab and below it: a tunnel cut out through
    /// the slab's side or bottom shows the earth's dark inside there, as it shows the back wall everywhere else,
    /// rather than the far hills through the gap between the slab's cut side and the end of its back wall.
    /// </summary>
    private void BackWallBeside(Bounds slab)
    {
        MeshRenderer? wall = m_terrain!.BackWallRenderer();
        MeshFilter? quad = wall != null ? wall.GetComponent<MeshFilter>() : null;
        if (wall == null || quad == null)
        {
            return;
        }
        float z = wall.Transform.Position.Z;
        float left = slab.Min.X, right = slab.Max.X, bottom = slab.Min.Y, top = slab.Max.Y;
        foreach ((string name, Vector2 min, Vector2 max) in new[]
        {
            ("BackWallLeft", new Vector2(left - BACK_WALL_BESIDE, bottom - BACK_WALL_BESIDE), new Vector2(left, top)),
            ("BackWallRight", new Vector2(right, bottom - BACK_WALL_BESIDE), new Vector2(right + BACK_WALL_BESIDE, top)),
            ("BackWallBelow", new Vector2(left, bottom - BACK_WALL_BESIDE), new Vector2(right, bottom)),
        })
        {
            var go = new GameObject(name);
            go.Transform.SetParent(m_root!.Transform);
            go.Transform.Position = new Vector3((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f, z);
            go.Transform.LocalScale = new Vector3(max.X - min.X, max.Y - min.Y, 1f);
            go.AddComponent<MeshFilter>().SharedMesh = quad.SharedMesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = wall.SharedMaterial;
        }
    }

    /// <summary>Where a point meant to be seen at <paramref name="apparent"/> on the slab's plane goes at depth <paramref name="z"/>.</summary>
    private Vector2 Far(Vector2 apparent, float z) => m_eye + (apparent - m_eye) * ((z + VIEW_DISTANCE) / VIEW_DISTANCE);

    private GameObject Quad(string name, Vector2 min, Vector2 max, float z, float skew, Color color)
    {
        var outline = new List<Vector2> { min, new(max.X, min.Y), max, new(min.X, max.Y) };
        return Shape(name, outline, Vector2.Zero, z, skew, color);
    }

    /// <summary>
    /// A range of rounded hills whose crest wanders about <paramref name="crest"/>, filled down far below: one wide
    /// body up to the lowest point of the crest and a column under each stretch of crest above it. A fan from one
    /// corner would cover the same ground, but in hundreds of slivers crossing the whole screen, and a software
    /// renderer pays for every sliver on every screen tile it crosses.
    /// </summary>
    private void Hills(string name, float middle, float crest, float height, float waviness, float z, float skew, Color color, float seed)
    {
        var ridge = new List<Vector2>();
        for (float x = -SPAN; x <= SPAN; x += 1.5f)
        {
            float y = crest + height * (0.5f + 0.3f * MathF.Sin(x * waviness + seed) + 0.2f * MathF.Sin(x * waviness * 2.7f + seed * 2f));
            ridge.Add(new Vector2(middle + x, y));
        }
        float floor = crest - 90f;
        float low = ridge.Min(p => p.Y);
        Vector2 baseLeft = new(middle - SPAN, floor), baseRight = new(middle + SPAN, floor);
        Vector2 last = ridge[^1];
        // The outline's right side runs from the last crest point down to the base's corner.
        float up = (low - floor) / (last.Y - floor);
        Vector2 lowRight = new(baseRight.X + (last.X - baseRight.X) * up, low);
        var corners = new List<Vector2>();
        void Triangle(Vector2 a, Vector2 b, Vector2 c)
        {
            // Where the crest touches its lowest point a column has no height: nothing to draw there.
            if (MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) > 1e-6f)
            {
                corners.AddRange(new[] { a, b, c });
            }
        }
        Vector2 lowLeft = new(ridge[0].X, low);
        Triangle(baseLeft, baseRight, lowRight);
        Triangle(baseLeft, lowRight, lowLeft);
        for (int i = 0; i + 1 < ridge.Count; i++)
        {
            Vector2 a = ridge[i], b = ridge[i + 1];
            Vector2 footA = new(a.X, low), footB = new(b.X, low);
            Triangle(footA, footB, b);
            Triangle(footA, b, a);
        }
        Triangle(new Vector2(last.X, low), lowRight, last);
        Flat(name, corners.Select(p => Far(p, z)).ToList(), Vector2.Zero, z, skew, color);
    }

    /// <summary>
    /// Bands from a pale horizon at the ground line to a deep blue high above, far behind everything: one mesh drawn
    /// at once, each band's corners reading its colour from the centre of its own texel of a one-column texture.
    /// </summary>
    private void Sky(float middle, float top, float skew)
    {
        var texture = new Texture2D(1, SKY_BANDS) { Name = "SkyBands", Smooth = false };
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        float lift = -skew * SKY_DEPTH;
        for (int i = 0; i < SKY_BANDS; i++)
        {
            float y0 = top - 30f + i * 6f;
            float k = i / (float)(SKY_BANDS - 1);
            texture.SetPixel(0, i, Color.Lerp(SKY_HORIZON, SKY_ZENITH, k * k));
            Vector2 min = Far(new Vector2(middle - SPAN, y0), SKY_DEPTH), max = Far(new Vector2(middle + SPAN, y0 + 6.05f), SKY_DEPTH);
            Vector3 a = new(min.X, min.Y + lift, 0f), b = new(max.X, min.Y + lift, 0f), c = new(max.X, max.Y + lift, 0f), d = new(min.X, max.Y + lift, 0f);
            ConeMesh.AddTriangle(vertices, normals, triangles, a, b, c, outward: -Vector3.UnitZ);
            ConeMesh.AddTriangle(vertices, normals, triangles, a, c, d, outward: -Vector3.UnitZ);
            var texel = new Vector2(0.5f, (i + 0.5f) / SKY_BANDS);
            while (uv.Count < vertices.Count)
            {
                uv.Add(texel);
            }
        }
        texture.Apply();
        var mesh = new Mesh { Name = "Sky" };
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        var go = new GameObject("Sky");
        go.Transform.SetParent(m_root!.Transform);
        go.Transform.Position = new Vector3(0f, 0f, SKY_DEPTH);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.UNLIT)!) { Color = Color.White, MainTexture = texture };
    }

    private GameObject Puff(Vector2 centre, float size, float z, float skew)
    {
        var cloud = new GameObject("Cloud");
        cloud.Transform.SetParent(m_root!.Transform);
        Vector2 at = Far(centre, z);
        cloud.Transform.Position = new Vector3(at.X, at.Y - skew * z, z);
        size *= (z + VIEW_DISTANCE) / VIEW_DISTANCE;
        foreach ((float dx, float dy, float r) in new[] { (-1.1f, -0.2f, 0.8f), (0f, 0.25f, 1.1f), (1.2f, -0.15f, 0.75f) })
        {
            var outline = new List<Vector2>();
            for (int i = 0; i < 20; i++)
            {
                float a = MathF.Tau * i / 20f;
                outline.Add(new Vector2(dx + r * MathF.Cos(a), dy + r * 0.7f * MathF.Sin(a)) * size);
            }
            GameObject part = Shape("Puff", outline, Vector2.Zero, 0f, 0f, CLOUD);
            part.Transform.SetParent(cloud.Transform, worldPositionStays: false);
        }
        return cloud;
    }

    /// <summary>
    /// A flat shape facing the camera (a fan from its first point, so convex or a crest over a base), at depth
    /// <paramref name="z"/>, lowered by the depth skew the stage's shaders will raise it by.
    /// </summary>
    private GameObject Shape(string name, List<Vector2> outline, Vector2 offset, float z, float skew, Color color)
    {
        var corners = new List<Vector2>();
        for (int i = 1; i + 1 < outline.Count; i++)
        {
            corners.AddRange(new[] { outline[0], outline[i], outline[i + 1] });
        }
        return Flat(name, corners, offset, z, skew, color);
    }

    /// <summary>A flat shape facing the camera from the given triangles, three corners each, placed as <see cref="Shape"/> places them.</summary>
    private GameObject Flat(string name, List<Vector2> corners, Vector2 offset, float z, float skew, Color color)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        float lift = -skew * z;
        Vector3 At(Vector2 p) => new(p.X + offset.X, p.Y + offset.Y + lift, 0f);
        for (int i = 0; i + 2 < corners.Count; i += 3)
        {
            ConeMesh.AddTriangle(vertices, normals, triangles, At(corners[i]), At(corners[i + 1]), At(corners[i + 2]), outward: -Vector3.UnitZ);
        }
        var mesh = new Mesh { Name = name };
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uv = new Vector2[vertices.Count];
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        var go = new GameObject(name);
        go.Transform.SetParent(m_root!.Transform);
        go.Transform.Position = new Vector3(0f, 0f, z);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = MaterialFor(color);
        return go;
    }

    private Material MaterialFor(Color color)
    {
        if (!m_materials.TryGetValue(color, out Material? material))
        {
            material = new Material(Shader.Find(Shader.UNLIT)!) { Color = color };
            m_materials[color] = material;
        }
        return material;
    }

    /// <summary>Whether the slab still has sand at a world point of its face.</summary>
    private bool SandAt(Vector2 world)
    {
        TerrainGrid grid = m_terrain!.Grid;
        Vector2 local = world - m_terrain.GetPositionOffset();
        int bx = (int)MathF.Floor(local.X / grid.blockSize);
        int by = (int)MathF.Floor(local.Y / grid.blockSize);
        if (bx < 0 || by < 0 || bx >= grid.resolutionX || by >= grid.resolutionY)
        {
            return false;
        }
        var point = new Point64((long)(local.X * 100000), (long)(local.Y * 100000));
        foreach (Path64 polygon in grid.Block(bx, by).Polygons)
        {
            if (Clipper.PointInPolygon(point, polygon) != PointInPolygonResult.IsOutside)
            {
                return true;
            }
        }
        return false;
    }
}
