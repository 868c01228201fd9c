using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using EngineMaterial = Dreamdig.Engine.Rendering.Material;
using EngineMesh = Dreamdig.Engine.Rendering.Mesh;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// Opaque sub-meshes drawn with the same material at the same pose (the blocks of a sand slab: front faces with the
/// front material, walls with the side material) merged into one mesh each, so a slab costs a couple of draw calls
/// instead of two per block. A merged mesh is rebuilt only in a frame where one of its members changed, and then
/// uploaded once for all of them.
/// </summary>
internal sealed class MeshBatches
{
    private readonly Dictionary<Key, Batch> m_batches = new(new KeyComparer());
    private readonly List<Key> m_gone = new();

    /// <summary>Starts collecting a frame's sub-meshes.</summary>
    public void Begin()
    {
        foreach (Batch batch in m_batches.Values)
        {
            batch.Begin();
        }
    }

    public void Add(EngineMesh mesh, int subMesh, EngineMaterial material, in Matrix4x4 model, int queue)
    {
        var key = new Key(material, model, queue);
        if (!m_batches.TryGetValue(key, out Batch? batch))
        {
            batch = new Batch(material, model, queue);
            m_batches.Add(key, batch);
        }
        batch.Add(mesh, subMesh);
    }

    /// <summary>Every batch collected this frame, its merged mesh up to date; batches nothing joined are dropped.</summary>
    public void End(List<Batch> drawn)
    {
        drawn.Clear();
        foreach ((Key key, Batch batch) in m_batches)
        {
            if (batch.MemberCount == 0)
            {
                m_gone.Add(key);
                continue;
            }
            batch.End();
            drawn.Add(batch);
        }
        foreach (Key key in m_gone)
        {
            m_batches.Remove(key);
        }
        m_gone.Clear();
    }

    private readonly record struct Key(EngineMaterial Material, Matrix4x4 Model, int Queue);

    /// <summary>Materials by reference: engine objects compare equal to each other once destroyed.</summary>
    private sealed class KeyComparer : IEqualityComparer<Key>
    {
        public bool Equals(Key a, Key b) => ReferenceEquals(a.Material, b.Material) && a.Model.Equals(b.Model) && a.Queue == b.Queue;

        public int GetHashCode(Key key) => HashCode.Combine(RuntimeHelpers.GetHashCode(key.Material), key.Model, key.Queue);
    }

    internal readonly record struct Member(EngineMesh Mesh, int SubMesh, int Version);

    internal sealed class Batch
    {
        private List<Member> m_members = new();
        private List<Member> m_previous = new();
        private readonly List<Vector3> m_vertices = new();
        private readonly List<Vector3> m_normals = new();
        private readonly List<Vector2> m_uv = new();
        private readonly List<int> m_triangles = new();

        public Batch(EngineMaterial material, Matrix4x4 model, int queue)
        {
            Material = material;
            Model = model;
            Queue = queue;
            Merged.MarkDynamic();
        }

        public EngineMaterial Material { get; }

        public Matrix4x4 Model { get; }

        public int Queue { get; }

        /// <summary>The members of this frame as one mesh with one sub-mesh.</summary>
        public EngineMesh Merged { get; } = new() { Name = "Batch" };

        public int MemberCount => m_members.Count;

        /// <summary>The one member, when only one joined: drawn as it is, no copy made.</summary>
        public Member Only => m_members[0];

        public void Begin()
        {
            (m_previous, m_members) = (m_members, m_previous);
            m_members.Clear();
        }

        public void Add(EngineMesh mesh, int subMesh) => m_members.Add(new Member(mesh, subMesh, mesh.Version));

        public void End()
        {
            if (m_members.Count < 2 || SameAsBefore())
            {
                return;
            }
            m_vertices.Clear();
            m_normals.Clear();
            m_uv.Clear();
            m_triangles.Clear();
            foreach (Member member in m_members)
            {
                Append(member.Mesh, member.SubMesh);
            }
            Merged.Clear();
            Merged.SetVertices(CollectionsMarshal.AsSpan(m_vertices));
            Merged.SetNormals(CollectionsMarshal.AsSpan(m_normals));
            Merged.SetUvs(CollectionsMarshal.AsSpan(m_uv));
            Merged.SetTriangles(CollectionsMarshal.AsSpan(m_triangles), 0);
        }

        private bool SameAsBefore()
        {
            if (m_previous.Count != m_members.Count || Merged.VertexCount == 0)
            {
                return false;
            }
            for (int i = 0; i < m_members.Count; i++)
            {
                Member now = m_members[i], then = m_previous[i];
                if (!ReferenceEquals(now.Mesh, then.Mesh) || now.SubMesh != then.SubMesh || now.Version != then.Version)
                {
                    return false;
                }
            }
            return true;
        }

        /// <summary>Copies the vertices the sub-mesh's triangles use, and the triangles renumbered after them.</summary>
        private void Append(EngineMesh mesh, int subMesh)
        {
            ReadOnlySpan<int> triangles = mesh.GetTriangleSpan(subMesh);
            if (triangles.Length == 0)
            {
                return;
            }
            ReadOnlySpan<Vector3> vertices = mesh.VertexSpan;
            ReadOnlySpan<Vector3> normals = mesh.NormalSpan;
            ReadOnlySpan<Vector2> uv = mesh.UvSpan;
            int first = int.MaxValue, last = -1;
            foreach (int v in triangles)
            {
                if ((uint)v >= (uint)vertices.Length)
                {
                    throw new InvalidOperationException($"mesh \"{mesh.Name}\" sub-mesh {subMesh}: triangle index {v} is past its {vertices.Length} vertices");
                }
                first = Math.Min(first, v);
                last = Math.Max(last, v);
            }
            int offset = m_vertices.Count - first;
            for (int v = first; v <= last; v++)
            {
                m_vertices.Add(vertices[v]);
                m_normals.Add(v < normals.Length ? normals[v] : new Vector3(0f, 0f, -1f));
                m_uv.Add(v < uv.Length ? uv[v] : Vector2.Zero);
            }
            foreach (int v in triangles)
            {
                m_triangles.Add(v + offset);
            }
        }
    }
}
