using System.Numerics;
using Clipper2Lib;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// The slab of sand as a grid of square blocks, and the cut that subtracts a clip shape from it.
/// Only the blocks a cut touches are clipped and rebuilt; the indices of those blocks are kept in
/// <see cref="RebuiltBlocks"/> so the owner can refresh their meshes and colliders.
/// Block (x, y) is at index resolutionX * y + x and covers [x, x + 1) x [y, y + 1) times the block size.
/// </summary>
public sealed class TerrainGrid
{
    public readonly float blockSize;
    public readonly int resolutionX;
    public readonly int resolutionY;
    public readonly float visibleDepth;
    public readonly long blockSizeScaled;
    public readonly float width;
    public readonly float height;
    public float simplifyEpsilonPercent;

    private readonly BlockGeometry[] m_blocks;
    private readonly BlockSimplification m_simplification = new();
    private readonly Clipper64 m_clipper = new();
    private readonly Path64 m_clipVertices = new();
    private readonly Paths64 m_clipPaths = new();
    private readonly Paths64 m_solution = new();
    // The sand has no open paths; handing the clipper a kept list spares it making an empty one on every cut.
    private readonly Paths64 m_openSolution = new();
    private readonly List<int> m_rebuilt = new();
    private readonly List<int> m_changed = new();
    private readonly ClipReach m_clipReach = new();
    private readonly bool m_buildMeshes;

    /// <param name="buildMeshes">
    /// Whether each block builds and keeps its own mesh data at once, as a grid on its own wants; a slab on the scene passes
    /// false and builds each block's mesh into a list set it shares, when it refreshes the block.
    /// </param>
    public TerrainGrid(float blockSize, int resolutionX, int resolutionY, float simplifyEpsilonPercent, float visibleDepth, bool buildMeshes = true)
    {
        if (!(blockSize > 0f) || float.IsInfinity(blockSize))
        {
            throw new ArgumentOutOfRangeException(nameof(blockSize), blockSize, "blockSize must be a positive number");
        }
        if (resolutionX <= 0 || resolutionY <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(resolutionX), $"resolution must be at least 1 x 1, was {resolutionX} x {resolutionY}");
        }
        this.blockSize = blockSize;
        this.resolutionX = resolutionX;
        this.resolutionY = resolutionY;
        this.simplifyEpsilonPercent = simplifyEpsilonPercent;
        this.visibleDepth = visibleDepth;
        m_buildMeshes = buildMeshes;
        blockSizeScaled = (long)((double)blockSize * VectorEx.float2int64);
        width = blockSize * resolutionX;
        height = blockSize * resolutionY;
        m_blocks = new BlockGeometry[resolutionX * resolutionY];
        UpdateEpsilon();
        Initialize();
    }

    public long Epsilon => m_simplification.epsilon;

    public int BlockCount => m_blocks.Length;

    /// <summary>Blocks the last <see cref="ExecuteClip(IClip, ClipType)"/> cut (those whose cell passed the overlap test), in the order they were cut.</summary>
    public IReadOnlyList<int> RebuiltBlocks => m_rebuilt;

    /// <summary>The blocks among <see cref="RebuiltBlocks"/> whose sand actually changed, so their meshes and colliders need refreshing.</summary>
    public IReadOnlyList<int> ChangedBlocks => m_changed;

    public BlockGeometry Block(int index) => m_blocks[index];

    public BlockGeometry Block(int x, int y) => m_blocks[resolutionX * y + x];

    /// <summary>Refills every block with its full square of sand.</summary>
    public void Initialize()
    {
        m_rebuilt.Clear();
        m_changed.Clear();
        for (int x = 0; x < resolutionX; x++)
        {
            for (int y = 0; y < resolutionY; y++)
            {
                var square = new Path64(4)
                {
                    new Point64(x * blockSizeScaled, (y + 1) * blockSizeScaled),
                    new Point64(x * blockSizeScaled, y * blockSizeScaled),
                    new Point64((x + 1) * blockSizeScaled, y * blockSizeScaled),
                    new Point64((x + 1) * blockSizeScaled, (y + 1) * blockSizeScaled),
                };
                int index = resolutionX * y + x;
                BlockGeometry block = m_blocks[index] ??= new BlockGeometry();
                SetSimplificationBox(x, y);
                m_solution.Clear();
                m_solution.Add(square);
                block.UpdatePolygons(m_solution, m_simplification, width, height, visibleDepth);
                if (m_buildMeshes)
                {
                    block.EnsureMesh();
                }
                m_rebuilt.Add(index);
                m_changed.Add(index);
            }
        }
    }

    /// <summary>
    /// Subtracts (for <see cref="ClipType.Difference"/>) the clip's polygon from every block whose cell it overlaps
    /// and rebuilds those blocks. Returns the number of points the clipping left in them, before simplification.
    /// </summary>
    public int ExecuteClip(IClip clip, ClipType clipType) => ExecuteClip(clip, clipType, buildMeshes: true);

    /// <summary>
    /// The cut of <see cref="ExecuteClip(IClip, ClipType)"/>; with <paramref name="buildMeshes"/> false the changed
    /// blocks get their new sand only, and build their mesh data on <see cref="BlockGeometry.EnsureMesh"/>.
    /// </summary>
    public int ExecuteClip<TClip>(in TClip clip, ClipType clipType, bool buildMeshes) where TClip : IClip
    {
        UpdateEpsilon();
        m_rebuilt.Clear();
        m_changed.Clear();
        Path64 vertices = m_clipVertices;
        clip.GetVertices(vertices);
        ClipBounds bounds = clip.GetBounds();
        if (!TryGetBlockRange(bounds, out int x0, out int y0, out int x1, out int y1))
        {
            return 0;
        }

        m_clipPaths.Clear();
        m_clipPaths.Add(vertices);
        m_clipReach.Set(vertices);
        int total = 0;
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                var centre = new Vector2((x + 0.5f) * blockSize, (y + 0.5f) * blockSize);
                if (!clip.CheckBlockOverlapping(centre, blockSize))
                {
                    continue;
                }
                int index = resolutionX * y + x;
                BlockGeometry block = m_blocks[index];
                if (block.polygons.Count == 0 || m_clipReach.Misses(block.polygons))
                {
                    // The clipper is most of a cut's cost: where the clip cannot reach any sand it would hand the
                    // block's outlines back unchanged, so the block keeps them without asking it.
                    total += PointCount(block.polygons);
                    m_rebuilt.Add(index);
                    continue;
                }
                m_clipper.Clear();
                m_clipper.AddSubject(block.polygons);
                m_clipper.AddClip(m_clipPaths);
                m_solution.Clear();
                m_clipper.Execute(clipType, FillRule.NonZero, m_solution, m_openSolution);
                foreach (Path64 path in m_solution)
                {
                    total += path.Count;
                }
                m_rebuilt.Add(index);
                if (OutlinesMatch(m_solution, block.polygons))
                {
                    // The cut took nothing from this block: its sand, mesh and walls stay as they are.
                    continue;
                }
                SetSimplificationBox(x, y);
                block.UpdatePolygons(m_solution, m_simplification, width, height, visibleDepth);
                if (buildMeshes)
                {
                    block.EnsureMesh();
                }
                m_changed.Add(index);
            }
        }
        return total;
    }

    /// <summary>The blocks whose cells lie inside the bounds; false when the bounds miss the slab.</summary>
    public bool TryGetBlockRange(ClipBounds bounds, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(0, Cell(bounds.lowerPoint.X));
        y0 = Math.Max(0, Cell(bounds.lowerPoint.Y));
        x1 = Math.Min(Cell(bounds.upperPoint.X), resolutionX - 1);
        y1 = Math.Min(Cell(bounds.upperPoint.Y), resolutionY - 1);
        if (float.IsNaN(bounds.lowerPoint.X) || float.IsNaN(bounds.lowerPoint.Y)
            || float.IsNaN(bounds.upperPoint.X) || float.IsNaN(bounds.upperPoint.Y))
        {
            return false;
        }
        return x0 <= resolutionX - 1 && y0 <= resolutionY - 1 && x1 >= 0 && y1 >= 0 && x0 <= x1 && y0 <= y1;
    }

    /// <summary>
    /// The box that decides which outline segments are seams: the block's own square, pushed one block
    /// outwards along the slab's border so that the border counts as a dug edge and gets walls.
    /// </summary>
    public void SetSimplificationBox(int x, int y)
    {
        long lowerX = x == 0 ? -1 : x;
        long lowerY = y == 0 ? -1 : y;
        long upperX = x + 1 == resolutionX ? x + 2 : x + 1;
        long upperY = y + 1 == resolutionY ? y + 2 : y + 1;
        m_simplification.currentLowerPoint = new Point64(lowerX * blockSizeScaled, lowerY * blockSizeScaled);
        m_simplification.currentUpperPoint = new Point64(upperX * blockSizeScaled, upperY * blockSizeScaled);
    }

    /// <summary>
    /// Whether the clipper gave back the block's own outlines: the same paths with the same points in the
    /// same cyclic order (it may start each path elsewhere and list the paths in another order).
    /// </summary>
    internal static bool OutlinesMatch(Paths64 solution, Paths64 current)
    {
        if (solution.Count != current.Count)
        {
            return false;
        }
        ulong used = 0;
        foreach (Path64 path in solution)
        {
            bool found = false;
            for (int j = 0; j < current.Count && j < 64; j++)
            {
                if ((used & (1UL << j)) == 0 && CyclicallyEqual(path, current[j]))
                {
                    used |= 1UL << j;
                    found = true;
                    break;
                }
            }
            if (!found)
            {
                return false;
            }
        }
        return true;
    }

    private static bool CyclicallyEqual(Path64 a, Path64 b)
    {
        int n = a.Count;
        if (n != b.Count || n == 0)
        {
            return n == b.Count;
        }
        int shift = IndexOf(b, a[0], 0);
        while (shift >= 0)
        {
            bool equal = true;
            for (int i = 1; i < n && equal; i++)
            {
                equal = a[i] == b[(i + shift) % n];
            }
            if (equal)
            {
                return true;
            }
            shift = IndexOf(b, a[0], shift + 1);
        }
        return false;
    }

    /// <summary>
    /// The first index from <paramref name="from"/> of <paramref name="point"/>, or -1. Not the list's own IndexOf:
    /// the point type has no typed equality, so that one boxes both sides of every comparison.
    /// </summary>
    private static int IndexOf(Path64 path, Point64 point, int from)
    {
        for (int i = from; i < path.Count; i++)
        {
            if (path[i] == point)
            {
                return i;
            }
        }
        return -1;
    }

    private static int PointCount(Paths64 paths)
    {
        int count = 0;
        foreach (Path64 path in paths)
        {
            count += path.Count;
        }
        return count;
    }

    private void UpdateEpsilon()
    {
        m_simplification.epsilon = (long)(simplifyEpsilonPercent / 100.0 * blockSize * VectorEx.float2int64);
    }

    private int Cell(float value)
    {
        double cell = Math.Truncate(value / (double)blockSize);
        return (int)Math.Clamp(cell, int.MinValue / 2, int.MaxValue / 2);
    }
}
