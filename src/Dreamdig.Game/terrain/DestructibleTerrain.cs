using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using HXGameplay;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// The stage's slab of sand: resolutionX x resolutionY square blocks lying in the plane z = 0 of this object,
/// given depth along +z. Cutters subtract shapes through <see cref="ExecuteClip"/>; only the blocks a cut
/// touches are rebuilt. Four wall boxes keep bodies inside the slab's width and depth.
/// </summary>
public sealed class DestructibleTerrain : Component
{
    public const int BACK_WALL = 0;
    public const int FRONT_WALL = 1;
    public const int LEFT_WALL = 2;
    public const int RIGHT_WALL = 3;

    public Material? material;
    public Material? innerMaterial;
    public bool useBothMaterials;
    public float blockSize;
    public Transform?[] m_terrainColliders = new Transform?[4];
    public Transform? m_backPlane;
    [NonSerialized] public long blockSizeScaled;
    public float simplifyEpsilonPercent;
    public int resolutionX = 10;
    public int resolutionY = 10;
    public float m_collidersDepth = 1f;
    public float m_visibleTerrainDepth = 1f;
    [NonSerialized] public float width;
    [NonSerialized] public float height;
    [NonSerialized] public Material? m_frontOfSandMaterial;
    [NonSerialized] public Material? m_sideOfSandMaterial;
    [NonSerialized] public DestructibleBlock[] blocks = Array.Empty<DestructibleBlock>();

    [NonSerialized] private TerrainGrid? m_grid;
    [NonSerialized] private bool[] m_blockChanged = Array.Empty<bool>();
    [NonSerialized] private readonly List<int> m_changedBlocks = new();
    [NonSerialized] private readonly List<Vector2> m_strokeCentres = new();
    /// <summary>Every block's mesh is built here and copied into the block's own mesh: one list set for the whole slab.</summary>
    [NonSerialized] private readonly BlockMeshData m_meshData = new();

    public float CollidersDepth => m_collidersDepth;

    /// <summary>The pure block grid behind the slab.</summary>
    public TerrainGrid Grid => m_grid ?? throw new InvalidOperationException($"terrain '{Name}' is not built yet");

    protected override void Awake()
    {
        GameplayEvents.ResetLevel += GameplayEvents_ResetLevel;
        CheckAuthoredValues();
        World world = GetComponentInParent<World>(includeInactive: true)
            ?? throw new InvalidOperationException($"terrain '{GameObject.HierarchyPath}' needs a World on itself or a parent");
        m_frontOfSandMaterial = world.FrontMaterial;
        m_sideOfSandMaterial = world.BackMaterial;
        PositionTerrainEdgeColliders();
        Initialize();
    }

    protected override void OnDestroy()
    {
        GameplayEvents.ResetLevel -= GameplayEvents_ResetLevel;
    }

    /// <summary>A new attempt reloads the stage's scenes, which builds the terrain afresh.</summary>
    private void GameplayEvents_ResetLevel()
    {
    }

    /// <summary>
    /// Subtracts the clip's shape from every block it overlaps and rebuilds those blocks. Returns the number
    /// of points the clipping left in the touched blocks (0 when they hold no sand or the clip misses the slab).
    /// </summary>
    public int ExecuteClip(IClip clip, ClipType clipType)
    {
        int total = Cut(clip, clipType);
        RefreshChangedBlocks();
        return total;
    }

    /// <summary>
    /// Cuts away the sand that <paramref name="cuts"/> (outlines already cut, in terrain coordinates) left in gaps
    /// too narrow to be meant, between them or between one and the slab's border. Changes nothing where they left none.
    /// </summary>
    public void CutNarrowGapsBetween(Paths64 cuts)
    {
        long size = Grid.blockSizeScaled;
        foreach (Path64 gap in NarrowGaps.Between(cuts, size * resolutionX, size * resolutionY))
        {
            // The gaps are strips; one that came back as a ring would have its inside cut as well, so none is taken.
            if (Clipper.IsPositive(gap))
            {
                Cut(new PathClip(gap), ClipType.Difference);
            }
        }
        RefreshChangedBlocks();
    }

    /// <summary>
    /// A finger's cut: takes the circle out of the sand now and marks the blocks it changed; their meshes and
    /// colliders are refreshed once, however many cuts a frame makes, by <see cref="RefreshChangedBlocks"/> (at the
    /// latest before the frame is drawn). Returns what <see cref="ExecuteClip"/> returns.
    /// </summary>
    public int Dig(in CircleClip cut) => Cut(cut, ClipType.Difference);

    /// <summary>A finger pressed at world point <paramref name="at"/>: one circle of <paramref name="cuts"/> cut there, as <see cref="Dig"/> cuts.</summary>
    public StrokeCut DigAt(Vector3 at, in FingerCuts cuts)
    {
        Vector2 centre = TerrainPoint(at);
        return new StrokeCut(centre, Dig(new CircleClip(centre, cuts.Radius, cuts.Segments)));
    }

    /// <summary>
    /// A finger moved from world point <paramref name="from"/>, dug up to already, to <paramref name="to"/>: circles cut
    /// along the way in equal steps no longer than the gap, the last on <paramref name="to"/> (<see cref="TouchStroke"/>),
    /// each one added to <paramref name="made"/>. False, and nothing cut, while the move is shorter than the minimum.
    /// </summary>
    public bool DigStroke(Vector3 from, Vector3 to, in FingerCuts cuts, List<StrokeCut> made)
    {
        m_strokeCentres.Clear();
        if (!TouchStroke.Advance(TerrainPoint(from), TerrainPoint(to), cuts.MinMoveDistance, cuts.MaxMoveGap, m_strokeCentres))
        {
            return false;
        }
        foreach (Vector2 centre in m_strokeCentres)
        {
            made.Add(new StrokeCut(centre, Dig(new CircleClip(centre, cuts.Radius, cuts.Segments))));
        }
        return true;
    }

    /// <summary>Where a world point lies on the slab: its x and y less the slab's position offset.</summary>
    public Vector2 TerrainPoint(Vector3 world)
    {
        Vector2 offset = GetPositionOffset();
        return new Vector2(world.X - offset.X, world.Y - offset.Y);
    }

    /// <summary>
    /// Whether the slab's front face shows sand at the world point's x and y: inside a block's outlines and out of its
    /// holes, a point on an outline counting as sand. The face is no collider (the slab's front wall box stands there
    /// for bodies), so this is how to ask whether sand lies in front of something.
    /// </summary>
    public bool HasSandAt(Vector3 world)
    {
        TerrainGrid grid = Grid;
        Vector2 local = TerrainPoint(world);
        double x = local.X / (double)grid.blockSize, y = local.Y / (double)grid.blockSize;
        Point64 point = VectorEx.ToVector2i(local);
        // A point on a seam between blocks is on the edge of each block's cell.
        for (int bx = Math.Max(0, (int)Math.Ceiling(x) - 1); bx <= Math.Min(grid.resolutionX - 1, (int)Math.Floor(x)); bx++)
        {
            for (int by = Math.Max(0, (int)Math.Ceiling(y) - 1); by <= Math.Min(grid.resolutionY - 1, (int)Math.Floor(y)); by++)
            {
                if (SandCovers(grid.Block(bx, by).polygons, point))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Outlines and holes nest, so a point is in sand when an odd number of the paths hold it.</summary>
    private static bool SandCovers(Paths64 polygons, Point64 point)
    {
        bool inside = false;
        foreach (Path64 path in polygons)
        {
            PointInPolygonResult result = Clipper.PointInPolygon(point, path);
            if (result == PointInPolygonResult.IsOn)
            {
                return true;
            }
            inside ^= result == PointInPolygonResult.IsInside;
        }
        return inside;
    }

    /// <summary>Brings the meshes and colliders of the blocks cut since the last refresh up to date.</summary>
    public void RefreshChangedBlocks()
    {
        for (int i = 0; i < m_changedBlocks.Count; i++)
        {
            int index = m_changedBlocks[i];
            m_blockChanged[index] = false;
            blocks[index].RefreshMesh();
        }
        m_changedBlocks.Clear();
    }

    protected override void LateUpdate() => RefreshChangedBlocks();

    private int Cut<TClip>(in TClip clip, ClipType clipType) where TClip : IClip
    {
        TerrainGrid grid = Grid;
        grid.simplifyEpsilonPercent = simplifyEpsilonPercent;
        int total = grid.ExecuteClip(clip, clipType, buildMeshes: false);
        IReadOnlyList<int> changed = grid.ChangedBlocks;
        for (int i = 0; i < changed.Count; i++)
        {
            int index = changed[i];
            if (!m_blockChanged[index])
            {
                m_blockChanged[index] = true;
                m_changedBlocks.Add(index);
            }
        }
        return total;
    }

    /// <summary>The slab's position in the plane: terrain coordinate = world x, y minus this.</summary>
    public Vector2 GetPositionOffset()
    {
        Vector3 p = Transform.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The sand slab's box in world space.</summary>
    public Bounds TerrainBounds()
    {
        return new Bounds(Transform.Position + new Vector3(width / 2f, height / 2f, m_collidersDepth / 2f),
            new Vector3(width, height, m_collidersDepth));
    }

    /// <summary>The renderer of the back-wall quad, or null when the terrain has none.</summary>
    public MeshRenderer? BackWallRenderer()
    {
        return m_backPlane != null ? m_backPlane.GameObject.GetComponent<MeshRenderer>() : null;
    }

    private void CheckAuthoredValues()
    {
        if (!(blockSize > 0f))
        {
            throw new InvalidOperationException($"terrain '{Name}': blockSize must be positive, is {blockSize}");
        }
        if (resolutionX < 1 || resolutionY < 1)
        {
            throw new InvalidOperationException($"terrain '{Name}': resolutionX and resolutionY must be at least 1, are {resolutionX} x {resolutionY}");
        }
        if (m_terrainColliders == null || m_terrainColliders.Length != 4)
        {
            throw new InvalidOperationException($"terrain '{Name}': m_terrainColliders needs the 4 wall transforms (back, front, left, right)");
        }
        for (int i = 0; i < 4; i++)
        {
            if (m_terrainColliders[i] == null)
            {
                throw new InvalidOperationException($"terrain '{Name}': m_terrainColliders[{i}] is not set");
            }
        }
    }

    private void PositionTerrainEdgeColliders()
    {
        width = blockSize * resolutionX;
        height = blockSize * resolutionY;
        blockSizeScaled = (long)((double)blockSize * VectorEx.float2int64);

        Transform back = m_terrainColliders[BACK_WALL]!;
        back.LocalScale = new Vector3(width, height, 1f);
        back.LocalPosition = new Vector3(width / 2f, height / 2f, m_collidersDepth + 0.5f);

        Transform front = m_terrainColliders[FRONT_WALL]!;
        front.LocalScale = new Vector3(width, height, 1f);
        front.LocalPosition = new Vector3(width / 2f, height / 2f, -0.5f);

        Transform left = m_terrainColliders[LEFT_WALL]!;
        left.LocalScale = new Vector3(1f, height, m_visibleTerrainDepth);
        left.LocalPosition = new Vector3(-0.5f, height / 2f, m_visibleTerrainDepth / 2f);

        Transform right = m_terrainColliders[RIGHT_WALL]!;
        right.LocalScale = new Vector3(1f, height, m_visibleTerrainDepth);
        right.LocalPosition = new Vector3(width + 0.5f, height / 2f, m_visibleTerrainDepth / 2f);

        if (m_backPlane != null)
        {
            m_backPlane.LocalScale = new Vector3(width, height, 1f);
            Vector3 wall = back.Position;
            m_backPlane.Position = new Vector3(wall.X, wall.Y, m_visibleTerrainDepth);
        }
    }

    private void Initialize()
    {
        m_grid = new TerrainGrid(blockSize, resolutionX, resolutionY, simplifyEpsilonPercent, m_visibleTerrainDepth, buildMeshes: false);
        blocks = new DestructibleBlock[resolutionX * resolutionY];
        m_blockChanged = new bool[blocks.Length];
        for (int x = 0; x < resolutionX; x++)
        {
            for (int y = 0; y < resolutionY; y++)
            {
                int index = resolutionX * y + x;
                DestructibleBlock block = CreateBlock();
                blocks[index] = block;
                block.SetGeometry(m_grid.Block(index), m_meshData);
            }
        }
    }

    private DestructibleBlock CreateBlock()
    {
        var go = new GameObject(DestructibleBlock.TAG)
        {
            Tag = DestructibleBlock.TAG,
            Layer = Layers.NameToLayer("Sand"),
        };
        go.Transform.SetParent(Transform, worldPositionStays: false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        DestructibleBlock block = go.AddComponent<DestructibleBlock>();
        if (useBothMaterials)
        {
            if (m_frontOfSandMaterial != null)
            {
                block.SetMaterials(m_frontOfSandMaterial, m_sideOfSandMaterial);
            }
            else
            {
                block.SetMaterials(material, innerMaterial);
            }
        }
        else
        {
            block.SetMaterials(m_frontOfSandMaterial ?? material, null);
        }
        return block;
    }
}
