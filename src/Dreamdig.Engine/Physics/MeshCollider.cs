using System.Numerics;
using Dreamdig.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Collision geometry from a mesh's triangles (all sub-meshes). Static and kinematic bodies use the
/// triangles as they are, one-sided: a triangle collides and is hit by rays only from the side its
/// clockwise front faces. <see cref="Convex"/>, or a dynamic body, uses the convex hull of the vertices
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
        ReadOnlySpan<JVector> vertices = TransformedVertices(mesh, toBody, scale);

        if (m_convex || dynamicBody)
        {
            if (!m_convex && !m_warnedConcaveDynamic)
            {
                m_warnedConcaveDynamic = true;
                DebugLog.LogWarning($"mesh collider on '{GameObject.HierarchyPath}' moves with a dynamic body; it collides as its convex hull");
            }
            if (vertices.Length >= 4)
            {
                shapes.Add(new PointCloudShape(vertices.ToArray()));
            }
            return;
        }

        TriangleMesh? triangles = TriangleMeshOf(mesh, vertices);
        if (triangles == null)
        {
            return;
        }
        int count = triangles.Indices.Length;
        for (int i = 0; i < count; i++)
        {
            shapes.Add(new TriangleShape(triangles, i));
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
        TriangleMesh? triangles = BuildTriangleMesh(Matrix4x4.Identity, scale);
        int count = triangles?.Indices.Length ?? 0;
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

    /// <summary>The mesh's triangles, transformed into the body's frame, or null when it has none.</summary>
    private TriangleMesh? BuildTriangleMesh(in Matrix4x4 toBody, Vector3 scale)
    {
        Mesh? mesh = m_sharedMesh;
        if (mesh == null || mesh.VertexCount == 0)
        {
            return null;
        }
        return TriangleMeshOf(mesh, TransformedVertices(mesh, toBody, scale));
    }

    private TriangleMesh? TriangleMeshOf(Mesh mesh, ReadOnlySpan<JVector> vertices)
    {
        ReadOnlySpan<int> indices = GatherIndices(mesh, vertices.Length);
        return indices.Length == 0 ? null : new TriangleMesh(vertices, indices, true);
    }

    private ReadOnlySpan<JVector> TransformedVertices(Mesh mesh, in Matrix4x4 toBody, Vector3 scale)
    {
        ReadOnlySpan<Vector3> source = mesh.VertexSpan;
        if (m_vertexBuffer.Length < source.Length)
        {
            m_vertexBuffer = new JVector[Math.Max(source.Length, 2 * m_vertexBuffer.Length)];
        }
        Span<JVector> vertices = m_vertexBuffer.AsSpan(0, source.Length);
        Matrix4x4 m = toBody;
        for (int i = 0; i < source.Length; i++)
        {
            vertices[i] = FusedMath.Transform(source[i] * scale, m).ToJitter();
        }
        return vertices;
    }

    private ReadOnlySpan<int> GatherIndices(Mesh mesh, int vertexCount)
    {
        int total = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            total += mesh.GetIndexCount(s);
        }
        if (m_indexBuffer.Length < total)
        {
            m_indexBuffer = new int[Math.Max(total, 2 * m_indexBuffer.Length)];
        }
        Span<int> indices = m_indexBuffer.AsSpan(0, total);
        int n = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            foreach (int index in mesh.GetTriangleSpan(s))
            {
                if ((uint)index >= (uint)vertexCount)
                {
                    throw new InvalidOperationException($"mesh '{mesh.Name}' on '{GameObject.HierarchyPath}' has triangle index {index} but {vertexCount} vertices");
                }
                indices[n++] = index;
            }
        }
        return indices;
    }
}
