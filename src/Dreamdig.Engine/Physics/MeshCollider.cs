using System.Numerics;
using Dreamdig.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Collision geometry from a mesh's triangles (all sub-meshes). Static and kinematic bodies use the
/// triangles as they are, one-sided: a triangle collides and is hit by rays only from the side its
/// clockwise front faces. <see cref="Convex"/>, or a dynamic body, uses the convex hull of the vertices
/// instead. The triangles are read when the collider is built or <see cref="SharedMesh"/> is set; changing
/// the mesh afterwards needs a new assignment (or a new collider) to reach physics.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? m_sharedMesh;
    private bool m_convex;
    [NonSerialized]
    private bool m_warnedConcaveDynamic;

    public Mesh? SharedMesh
    {
        get => m_sharedMesh;
        set
        {
            m_sharedMesh = value;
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
    public int TriangleCount { get; private set; }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toBody, Vector3 scale, bool dynamicBody)
    {
        TriangleCount = 0;
        Mesh? mesh = m_sharedMesh;
        if (mesh == null || mesh.Vertices.Length == 0)
        {
            return;
        }
        Vector3[] source = mesh.Vertices;
        var vertices = new JVector[source.Length];
        Matrix4x4 m = toBody;
        for (int i = 0; i < source.Length; i++)
        {
            vertices[i] = Vector3.Transform(source[i] * scale, m).ToJitter();
        }

        if (m_convex || dynamicBody)
        {
            if (!m_convex && !m_warnedConcaveDynamic)
            {
                m_warnedConcaveDynamic = true;
                DebugLog.LogWarning($"mesh collider on '{GameObject.HierarchyPath}' moves with a dynamic body; it collides as its convex hull");
            }
            if (source.Length >= 4)
            {
                shapes.Add(new PointCloudShape(vertices));
            }
            return;
        }

        int[] indices = GatherIndices(mesh, source.Length);
        if (indices.Length == 0)
        {
            return;
        }
        var triangles = new TriangleMesh(vertices, indices, true);
        int count = triangles.Indices.Length;
        for (int i = 0; i < count; i++)
        {
            shapes.Add(new TriangleShape(triangles, i));
        }
        TriangleCount = count;
    }

    internal override void AppendWireframe(List<DebugLine> lines, in Matrix4x4 toWorld, Vector3 scale, Color color)
    {
        Mesh? mesh = m_sharedMesh;
        if (mesh == null)
        {
            return;
        }
        Vector3[] v = mesh.Vertices;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            int[] tris = mesh.GetTriangles(s);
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

    private int[] GatherIndices(Mesh mesh, int vertexCount)
    {
        int total = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            total += mesh.GetTriangles(s).Length;
        }
        var indices = new int[total];
        int n = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            int[] tris = mesh.GetTriangles(s);
            foreach (int index in tris)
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
