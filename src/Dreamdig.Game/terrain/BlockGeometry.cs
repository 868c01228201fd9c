using System.Numerics;
using System.Runtime.InteropServices;
using Clipper2Lib;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// The sand of one terrain block and the mesh data derived from it: a front face at z = 0 facing the camera
/// (sub-mesh 0) and side walls along every dug edge reaching back to the slab's depth (sub-mesh 1).
/// Every triangle, front or wall, faces the open side: cross(v1 - v0, v2 - v0) points out of the sand,
/// which is what both the renderer's culling and the physics' one-sided triangles rely on.
/// </summary>
public sealed class BlockGeometry
{
    private const float MIN_WALL_LENGTH = 1e-5f;
    /// <summary>Walls turning by less than about 45 degrees between segments are shaded as one round surface.</summary>
    private const float SMOOTH_TURN_COS = 0.7f;

    /// <summary>
    /// The sand after the last rebuild, simplified: outlines counter-clockwise, holes clockwise. A rebuild refills these
    /// paths in place (a cut allocates no new ones), so copy a path's points to keep them.
    /// </summary>
    public readonly Paths64 polygons = new();

    private readonly EdgePolylines m_edges = new();
    /// <summary>The block's own mesh data, made only when asked for: a slab on the scene builds into a list set it shares.</summary>
    private BlockMeshData? m_own;
    /// <summary>Paths the sand no longer needs, kept for the next rebuild.</summary>
    private readonly Stack<Path64> m_sparePaths = new();
    private float m_width;
    private float m_height;
    private float m_depth;
    private bool m_meshStale;

    public Paths64 Polygons => polygons;

    /// <summary>The dug edges found by the last rebuild, in terrain coordinates.</summary>
    public EdgePolylines Edges => m_edges;

    /// <summary>Whether the block has any sand, so any mesh: every outline gives front vertices.</summary>
    public bool HasGeometry => polygons.Count > 0;

    /// <summary>The block's own mesh data (built on first request after a change): vertices of the front, then of the walls.</summary>
    public List<Vector3> Vertices => OwnMesh().Vertices;

    public List<Vector3> Normals => OwnMesh().Normals;

    public List<Vector2> Uvs => OwnMesh().Uvs;

    public List<int> FrontTriangles => OwnMesh().FrontTriangles;

    public List<int> SideTriangles => OwnMesh().SideTriangles;

    /// <summary>All of the block's own mesh data, as <see cref="Vertices"/> and its siblings give it.</summary>
    public BlockMeshData MeshData => OwnMesh();

    /// <summary>
    /// Replaces the block's sand with <paramref name="paths"/> (simplified with the block's current
    /// simplification box) and rebuilds the mesh data. Front texture coordinates span the whole slab.
    /// </summary>
    public void UpdateGeometryWithMoreVertices(Paths64 paths, BlockSimplification simplification, float width, float height, float depth)
    {
        UpdatePolygons(paths, simplification, width, height, depth);
        EnsureMesh();
    }

    /// <summary>
    /// Replaces the sand and its dug edges only; the mesh data follows on <see cref="EnsureMesh"/>, so several cuts
    /// of a block in one frame build its mesh once.
    /// </summary>
    public void UpdatePolygons(Paths64 paths, BlockSimplification simplification, float width, float height, float depth)
    {
        foreach (Path64 old in polygons)
        {
            m_sparePaths.Push(old);
        }
        polygons.Clear();
        m_edges.Clear();
        foreach (Path64 path in paths)
        {
            Path64 simplified = m_sparePaths.Count > 0 ? m_sparePaths.Pop() : new Path64(path.Count);
            if (simplification.Execute(path, m_edges, simplified))
            {
                polygons.Add(simplified);
            }
            else
            {
                m_sparePaths.Push(simplified);
            }
        }
        m_width = width;
        m_height = height;
        m_depth = depth;
        m_meshStale = true;
    }

    /// <summary>Builds the block's own mesh data from the sand, if the sand changed since it was last built.</summary>
    public void EnsureMesh() => OwnMesh();

    private BlockMeshData OwnMesh()
    {
        if (m_own == null || m_meshStale)
        {
            m_own ??= new BlockMeshData();
            BuildMesh(m_own);
            m_meshStale = false;
        }
        return m_own;
    }

    /// <summary>Builds the mesh data of the sand as it is now into <paramref name="into"/> (emptied first); the block keeps nothing of it.</summary>
    public void BuildMesh(BlockMeshData into)
    {
        into.Clear();
        BuildFront(into, m_width, m_height);
        BuildWalls(into, m_depth);
    }

    private void BuildFront(BlockMeshData into, float width, float height)
    {
        List<Point64> frontPoints = into.FrontPoints;
        List<(int Start, int End)> ranges = into.Ranges;
        List<(int Start, int End)> holes = into.Holes;
        foreach (Path64 polygon in polygons)
        {
            int start = frontPoints.Count;
            for (int i = polygon.Count - 1; i >= 0; i--)
            {
                Point64 p = polygon[i];
                frontPoints.Add(p);
                Vector3 position = VectorEx.ToVector3f(p);
                into.Vertices.Add(position);
                into.Normals.Add(new Vector3(0f, 0f, -1f));
                into.Uvs.Add(new Vector2(position.X / width, position.Y / height));
            }
            ranges.Add((start, frontPoints.Count));
        }

        for (int i = 0; i < polygons.Count; i++)
        {
            if (!Clipper.IsPositive(polygons[i]))
            {
                continue;
            }
            holes.Clear();
            for (int j = 0; j < polygons.Count; j++)
            {
                if (!Clipper.IsPositive(polygons[j]) && OwnerOfHole(j) == i)
                {
                    holes.Add(ranges[j]);
                }
            }
            var (start, end) = ranges[i];
            Triangulate.Execute(frontPoints, start, end,
                CollectionsMarshal.AsSpan(holes), into.FrontTriangles);
        }
    }

    /// <summary>The smallest outline that contains the hole, or -1 when none does.</summary>
    private int OwnerOfHole(int hole)
    {
        Path64 holePath = polygons[hole];
        int owner = -1;
        double ownerArea = double.MaxValue;
        for (int i = 0; i < polygons.Count; i++)
        {
            Path64 outline = polygons[i];
            if (!Clipper.IsPositive(outline))
            {
                continue;
            }
            double area = Clipper.Area(outline);
            if (area < ownerArea && Contains(outline, holePath))
            {
                owner = i;
                ownerArea = area;
            }
        }
        return owner;
    }

    private static bool Contains(Path64 outline, Path64 hole)
    {
        foreach (Point64 p in hole)
        {
            PointInPolygonResult result = Clipper.PointInPolygon(p, outline);
            if (result != PointInPolygonResult.IsOn)
            {
                return result == PointInPolygonResult.IsInside;
            }
        }
        return false;
    }

    private void BuildWalls(BlockMeshData into, float depth)
    {
        for (int e = 0; e < m_edges.Count; e++)
        {
            ReadOnlySpan<Vector2> line = m_edges[e];
            for (int i = 0; i + 1 < line.Length; i++)
            {
                Vector2 a = line[i];
                Vector2 b = line[i + 1];
                if (!TryWallNormal(a, b, out Vector3 normal))
                {
                    continue;
                }
                // Shade round arcs smoothly: where the wall turns gently, each end takes the normal shared with its neighbour.
                Vector3 normalA = i > 0 && TryWallNormal(line[i - 1], a, out Vector3 before) ? Blend(normal, before) : normal;
                Vector3 normalB = i + 2 < line.Length && TryWallNormal(b, line[i + 2], out Vector3 after) ? Blend(normal, after) : normal;
                int baseIndex = into.Vertices.Count;
                AddWallVertex(into, new Vector3(a.X, a.Y, 0f), normalA);
                AddWallVertex(into, new Vector3(a.X, a.Y, depth), normalA);
                AddWallVertex(into, new Vector3(b.X, b.Y, 0f), normalB);
                AddWallVertex(into, new Vector3(b.X, b.Y, depth), normalB);
                into.SideTriangles.Add(baseIndex);
                into.SideTriangles.Add(baseIndex + 2);
                into.SideTriangles.Add(baseIndex + 1);
                into.SideTriangles.Add(baseIndex + 2);
                into.SideTriangles.Add(baseIndex + 3);
                into.SideTriangles.Add(baseIndex + 1);
            }
        }
    }

    /// <summary>The wall's outward normal: sand lies on the left of the outline's direction, so the right-hand normal faces the open side.</summary>
    private static bool TryWallNormal(Vector2 a, Vector2 b, out Vector3 normal)
    {
        Vector2 d = b - a;
        float length = d.Length();
        if (length <= MIN_WALL_LENGTH)
        {
            normal = default;
            return false;
        }
        normal = new Vector3(d.Y / length, -d.X / length, 0f);
        return true;
    }

    private static Vector3 Blend(Vector3 own, Vector3 neighbour)
    {
        return Vector3.Dot(own, neighbour) > SMOOTH_TURN_COS ? Vector3.Normalize(own + neighbour) : own;
    }

    private static void AddWallVertex(BlockMeshData into, Vector3 position, Vector3 normal)
    {
        into.Vertices.Add(position);
        into.Normals.Add(normal);
        into.Uvs.Add(Vector2.Zero);
    }
}
