using System.Numerics;
using Dreamdig.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Collision geometry from a mesh's triangles (all sub-meshes, or those named in <see cref="SubMeshes"/>). Static
/// and kinematic bodies use the triangles as they are, one-sided: a triangle collides and is hit by rays only from
/// the side its clockwise front faces. <see cref="Convex"/>, or a dynamic body, uses the convex hull of the vertices
/// instead. The triangles are read when the collider is built or another mesh is assigned; after changing the
/// mesh's contents, call <see cref="Rebuild"/>: on static geometry it keeps the triangles that did not change.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? m_sharedMesh;
    private bool m_convex;
    [NonSerialized]
    private bool m_warnedConcaveDynamic;
    [NonSerialized]
    private readonly Dictionary<TriangleKey, RigidBodyShape> m_keptShapes = new();
    /// <summary>The mesh's vertices in the body's frame and its triangles, refilled on every build: Jitter copies them.</summary>
    [NonSerialized]
    private JVector[] m_vertexBuffer = Array.Empty<JVector>();
    [NonSerialized]
    private int[] m_indexBuffer = Array.Empty<int>();
    /// <summary>Null: every sub-mesh collides.</summary>
    [NonSerialized]
    private int[]? m_subMeshes;
    /// <summary>For a chosen set of sub-meshes: each mesh vertex's place among the vertices they use, or -1.</summary>
    [NonSerialized]
    private int[] m_vertexRemap = Array.Empty<int>();
    [NonSerialized]
    private int m_usedVertexCount;

    /// <summary>Assigning another mesh rebuilds the collider; assigning the same one again changes nothing (see <see cref="Rebuild"/>).</summary>
    public Mesh? SharedMesh
    {
        get => m_sharedMesh;
        set
        {
            if (ReferenceEquals(m_sharedMesh, value))
            {
                return;
            }
            m_sharedMesh = value;
            GeometryChanged();
        }
    }

    /// <summary>Reads the mesh's triangles again, before the next step or query.</summary>
    public void Rebuild()
    {
        if (m_registered)
        {
            PhysicsScene.Current?.MarkMeshReshaped(this);
        }
    }

    /// <summary>
    /// The sub-meshes whose triangles collide (and whose vertices make the convex hull), or null for all of them, the
    /// default. Indices the mesh does not have are skipped. The other sub-meshes still count as the neighbours across
    /// the colliding triangles' edges, so those edges are smoothed exactly as when the whole mesh collides: leaving a
    /// sub-mesh out takes away only what can be touched. Setting the same set again changes nothing.
    /// </summary>
    public IReadOnlyList<int>? SubMeshes
    {
        get => m_subMeshes;
        set
        {
            if (value == null ? m_subMeshes == null : m_subMeshes != null && m_subMeshes.SequenceEqual(value))
            {
                return;
            }
            m_subMeshes = value?.ToArray();
            GeometryChanged();
        }
    }

    public bool Convex
    {
        get => m_convex;
        set
        {
            m_convex = value;
            GeometryChanged();
        }
    }

    /// <summary>Triangles that made it into the last build (degenerate ones are dropped).</summary>
    public int TriangleCount
    {
        get
        {
            PhysicsScene.Current?.CompleteDeferredMesh(this);
            return m_triangleCount;
        }
        private set => m_triangleCount = value;
    }

    [NonSerialized]
    private int m_triangleCount;

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toBody, Vector3 scale, bool dynamicBody)
    {
        TriangleCount = 0;
        Mesh? mesh = m_sharedMesh;
        if (mesh == null || mesh.VertexCount == 0)
        {
            return;
        }
        if (m_convex || dynamicBody)
        {
            if (!m_convex && !m_warnedConcaveDynamic)
            {
                m_warnedConcaveDynamic = true;
                DebugLog.LogWarning($"mesh collider on '{GameObject.HierarchyPath}' moves with a dynamic body; it collides as its convex hull");
            }
            GatherIndices(mesh, withNeighbours: false, out _);
            ReadOnlySpan<JVector> hull = TransformedVertices(mesh, toBody, scale);
            if (hull.Length >= 4)
            {
                shapes.Add(new PointCloudShape(hull.ToArray()));
            }
            return;
        }

        TriangleMesh? triangles = BuildTriangleMesh(toBody, scale, out int count);
        for (int i = 0; i < count; i++)
        {
            shapes.Add(new TriangleShape(triangles!, i));
        }
        TriangleCount = count;
    }

    /// <summary>
    /// Replaces this static collider's triangle shapes by the mesh's current triangles in its unscaled frame (its
    /// body's), keeping the shape of every triangle that collides as before: <paramref name="removed"/> gets the
    /// shapes that go, <paramref name="added"/> the new ones. False when the shapes are not plain triangles.
    /// </summary>
    internal bool RebuildTriangles(List<RigidBodyShape> removed, List<RigidBodyShape> added, Vector3 scale)
    {
        if (m_convex)
        {
            return false;
        }
        m_keptShapes.Clear();
        foreach (RigidBodyShape shape in m_shapes)
        {
            if (shape is not TriangleShape triangle)
            {
                m_keptShapes.Clear();
                return false;
            }
            if (!m_keptShapes.TryAdd(new TriangleKey(triangle.Mesh, triangle.Index), triangle))
            {
                removed.Add(triangle);
            }
        }
        m_shapes.Clear();
        TriangleCount = 0;
        TriangleMesh? triangles = BuildTriangleMesh(Matrix4x4.Identity, scale, out int count);
        for (int i = 0; i < count; i++)
        {
            if (m_keptShapes.Remove(new TriangleKey(triangles!, i), out RigidBodyShape? kept))
            {
                m_shapes.Add(kept);
            }
            else
            {
                var shape = new TriangleShape(triangles!, i);
                m_shapes.Add(shape);
                added.Add(shape);
            }
        }
        TriangleCount = count;
        removed.AddRange(m_keptShapes.Values);
        m_keptShapes.Clear();
        return true;
    }

    internal override void AppendWireframe(List<DebugLine> lines, in Matrix4x4 toWorld, Vector3 scale, Color color)
    {
        Mesh? mesh = m_sharedMesh;
        if (mesh == null)
        {
            return;
        }
        ReadOnlySpan<Vector3> v = mesh.VertexSpan;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (!Collides(s))
            {
                continue;
            }
            ReadOnlySpan<int> tris = mesh.GetTriangleSpan(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                Vector3 a = Vector3.Transform(v[tris[i]] * scale, toWorld);
                Vector3 b = Vector3.Transform(v[tris[i + 1]] * scale, toWorld);
                Vector3 c = Vector3.Transform(v[tris[i + 2]] * scale, toWorld);
                lines.Add(new DebugLine(a, b, color));
                lines.Add(new DebugLine(b, c, color));
                lines.Add(new DebugLine(c, a, color));
            }
        }
    }

    /// <summary>
    /// The mesh's triangles, transformed into the body's frame, or null when it has none; the first
    /// <paramref name="colliding"/> of them are the colliding sub-meshes' (less any degenerate ones), the rest are
    /// there only as the neighbours Jitter2's edge filter reads across their edges.
    /// </summary>
    private TriangleMesh? BuildTriangleMesh(in Matrix4x4 toBody, Vector3 scale, out int colliding)
    {
        colliding = 0;
        Mesh? mesh = m_sharedMesh;
        if (mesh == null || mesh.VertexCount == 0)
        {
            return null;
        }
        ReadOnlySpan<int> indices = GatherIndices(mesh, withNeighbours: true, out int collidingIndices);
        if (collidingIndices == 0)
        {
            return null;
        }
        ReadOnlySpan<JVector> vertices = TransformedVertices(mesh, toBody, scale);
        var triangles = new TriangleMesh(vertices, indices, true);
        colliding = m_subMeshes == null ? triangles.Indices.Length : LeadingTriangles(triangles, vertices, indices[..collidingIndices]);
        return triangles;
    }

    /// <summary>
    /// How many of <paramref name="indices"/>' triangles Jitter2 kept: it drops degenerate triangles and keeps the rest
    /// in order, and whether it drops one depends on its corners alone, so walking both in step matches them.
    /// </summary>
    private static int LeadingTriangles(TriangleMesh triangles, ReadOnlySpan<JVector> vertices, ReadOnlySpan<int> indices)
    {
        ReadOnlySpan<TriangleMesh.Triangle> kept = triangles.Indices;
        ReadOnlySpan<JVector> corners = triangles.Vertices;
        int count = 0;
        for (int i = 0; i + 2 < indices.Length && count < kept.Length; i += 3)
        {
            TriangleMesh.Triangle t = kept[count];
            if (corners[t.IndexA].Equals(vertices[indices[i]]) && corners[t.IndexB].Equals(vertices[indices[i + 1]])
                && corners[t.IndexC].Equals(vertices[indices[i + 2]]))
            {
                count++;
            }
        }
        return count;
    }

    private bool Collides(int subMesh) => m_subMeshes == null || Array.IndexOf(m_subMeshes, subMesh) >= 0;

    /// <summary>
    /// The vertices in the body's frame: all of the mesh's, or, with chosen sub-meshes, only those their triangles use
    /// (in the order <see cref="GatherIndices"/> renumbered them), so Jitter2 never welds or hulls the others.
    /// </summary>
    private ReadOnlySpan<JVector> TransformedVertices(Mesh mesh, in Matrix4x4 toBody, Vector3 scale)
    {
        ReadOnlySpan<Vector3> source = mesh.VertexSpan;
        int count = m_subMeshes == null ? source.Length : m_usedVertexCount;
        if (m_vertexBuffer.Length < count)
        {
            m_vertexBuffer = new JVector[Math.Max(count, 2 * m_vertexBuffer.Length)];
        }
        Span<JVector> vertices = m_vertexBuffer.AsSpan(0, count);
        Matrix4x4 m = toBody;
        if (m_subMeshes == null)
        {
            for (int i = 0; i < source.Length; i++)
            {
                vertices[i] = FusedMath.Transform(source[i] * scale, m).ToJitter();
            }
            return vertices;
        }
        ReadOnlySpan<int> remap = m_vertexRemap.AsSpan(0, source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            if (remap[i] >= 0)
            {
                vertices[remap[i]] = FusedMath.Transform(source[i] * scale, m).ToJitter();
            }
        }
        return vertices;
    }

    /// <summary>
    /// The colliding sub-meshes' triangle indices (the first <paramref name="collidingIndices"/>), then, with
    /// <paramref name="withNeighbours"/>, the other sub-meshes'; renumbered onto the vertices they use when not every
    /// sub-mesh collides.
    /// </summary>
    private ReadOnlySpan<int> GatherIndices(Mesh mesh, bool withNeighbours, out int collidingIndices)
    {
        int vertexCount = mesh.VertexCount;
        int total = 0;
        collidingIndices = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            bool collides = Collides(s);
            collidingIndices += collides ? mesh.GetIndexCount(s) : 0;
            total += collides || withNeighbours ? mesh.GetIndexCount(s) : 0;
        }
        if (m_indexBuffer.Length < total)
        {
            m_indexBuffer = new int[Math.Max(total, 2 * m_indexBuffer.Length)];
        }
        bool remap = m_subMeshes != null;
        if (remap)
        {
            if (m_vertexRemap.Length < vertexCount)
            {
                m_vertexRemap = new int[Math.Max(vertexCount, 2 * m_vertexRemap.Length)];
            }
            m_vertexRemap.AsSpan(0, vertexCount).Fill(-1);
            m_usedVertexCount = 0;
        }
        int n = 0;
        for (int pass = 0; pass < (remap && withNeighbours ? 2 : 1); pass++)
        {
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                if (Collides(s) == (pass == 0))
                {
                    n = AppendIndices(mesh, s, remap, n);
                }
            }
        }
        return m_indexBuffer.AsSpan(0, n);
    }

    private int AppendIndices(Mesh mesh, int subMesh, bool remap, int n)
    {
        int vertexCount = mesh.VertexCount;
        Span<int> indices = m_indexBuffer;
        foreach (int index in mesh.GetTriangleSpan(subMesh))
        {
            if ((uint)index >= (uint)vertexCount)
            {
                throw new InvalidOperationException($"mesh '{mesh.Name}' on '{GameObject.HierarchyPath}' has triangle index {index} but {vertexCount} vertices");
            }
            if (!remap)
            {
                indices[n++] = index;
                continue;
            }
            ref int renumbered = ref m_vertexRemap[index];
            if (renumbered < 0)
            {
                renumbered = m_usedVertexCount++;
            }
            indices[n++] = renumbered;
        }
        return n;
    }
}
