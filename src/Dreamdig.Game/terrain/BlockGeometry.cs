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

    public readonly List<Vector3> Vertices = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> FrontTriangles = new();
    public readonly List<int> SideTriangles = new();

    private readonly List<Point64> m_frontPoints = new();
    private readonly List<(int Start, int End)> m_ranges = new();
    private readonly List<(int Start, int End)> m_holes = new();
    private readonly EdgePolylines m_edges = new();
    /// <summary>Paths the sand no longer needs, kept for the next rebuild.</summary>
    private readonly Stack<Path64> m_sparePaths = new();
    private float m_width;
    private float m_height;
    private float m_depth;
    private bool m_meshStale;

    public Paths64 Polygons => polygons;

    /// <summary>The dug edges found by the last rebuild, in terrain coordinates.</summary>
    public EdgePolylines Edges => m_edges;

    public bool HasGeometry => Vertices.Count > 0;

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

    /// <summary>Builds the mesh data from the sand, if the sand changed since it was last built.</summary>
    public void EnsureMesh()
    {
        if (!m_meshStale)
        {
            return;
        }
        m_meshStale = false;
        Vertices.Clear();
        Normals.Clear();
        Uvs.Clear();
        FrontTriangles.Clear();
        SideTriangles.Clear();
        BuildFront(m_width, m_height);
        BuildWalls(m_depth);
    }

    private void BuildFront(float width, float height)
    {
        m_frontPoints.Clear();
        m_ranges.Clear();
        foreach (Path64 polygon in polygons)
        {
            int start = m_frontPoints.Count;
            for (int i = polygon.Count - 1; i >= 0; i--)
            {
                Point64 p = polygon[i];
                m_frontPoints.Add(p);
                Vector3 position = VectorEx.ToVector3f(p);
                Vertices.Add(position);
                Normals.Add(new Vector3(0f, 0f, -1f));
                Uvs.Add(new Vector2(position.X / width, position.Y / height));
            }
            m_ranges.Add((start, m_frontPoints.Count));
        }

        for (int i = 0; i < polygons.Count; i++)
        {
            if (!Clipper.IsPositive(polygons[i]))
            {
                continue;
            }
            m_holes.Clear();
            for (int j = 0; j < polygons.Count; j++)
            {
                if (!Clipper.IsPositive(polygons[j]) && OwnerOfHole(j) == i)
                {
                    m_holes.Add(m_ranges[j]);
                }
            }
            var (start, end) = m_ranges[i];
            Triangulate.Execute(m_frontPoints, start, end,
                CollectionsMarshal.AsSpan(m_holes), FrontTriangles);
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

    private void BuildWalls(float depth)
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
                int baseIndex = Vertices.Count;
                AddWallVertex(new Vector3(a.X, a.Y, 0f), normalA);
                AddWallVertex(new Vector3(a.X, a.Y, depth), normalA);
                AddWallVertex(new Vector3(b.X, b.Y, 0f), normalB);
                AddWallVertex(new Vector3(b.X, b.Y, depth), normalB);
                SideTriangles.Add(baseIndex);
                SideTriangles.Add(baseIndex + 2);
                SideTriangles.Add(baseIndex + 1);
                SideTriangles.Add(baseIndex + 2);
                SideTriangles.Add(baseIndex + 3);
                SideTriangles.Add(baseIndex + 1);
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

    private void AddWallVertex(Vector3 position, Vector3 normal)
    {
        Vertices.Add(position);
        Normals.Add(normal);
        Uvs.Add(Vector2.Zero);
    }
}
