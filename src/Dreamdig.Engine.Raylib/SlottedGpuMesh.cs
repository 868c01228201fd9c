using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using EngineMesh = Dreamdig.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// The GPU copy of a batch: its members' vertices and triangles side by side in a few dynamic Raylib meshes, each
/// member in a slot with room to grow. A member that changed is rewritten where it lies with UpdateMeshBuffer, which
/// costs the size of that member rather than of the whole batch (a cut changes one or two blocks of a slab of
/// hundreds). A slot's unused indices all name its first vertex, so those triangles have no area and draw nothing.
/// Only when a member outgrows its slot and no free place fits it are the meshes laid out and uploaded anew.
/// A member placed in the world (see <see cref="MeshBatches.Member.InWorld"/>) is written already moved to its pose,
/// and written again whenever that pose changes. The rewrites of a frame that lie next to each other in a mesh are
/// sent in one piece.
/// </summary>
internal sealed class SlottedGpuMesh : IDisposable
{
    /// <summary>Larger members are drawn on their own: a slot must fit, with its room to grow, in one mesh.</summary>
    public const int MAX_MEMBER_VERTICES = 16384;

    // Raylib's 16-bit indices; members take at most three quarters of a mesh, the rest is room for newcomers.
    private const int MAX_CHUNK_VERTICES = ushort.MaxValue;
    private const int CHUNK_MEMBER_VERTICES = MAX_CHUNK_VERTICES / 4 * 3;
    private const int MIN_TAIL_VERTICES = 256;
    // Raylib's vertex buffer numbers (its default shader attribute locations).
    private const int BUFFER_POSITIONS = 0;
    private const int BUFFER_TEXCOORDS = 1;
    private const int BUFFER_NORMALS = 2;
    private const int BUFFER_INDICES = 6;

    private readonly List<Chunk> m_chunks = new();
    private readonly List<RlMesh> m_drawn = new();
    private readonly Dictionary<MemberKey, Slot> m_slots = new(new MemberKeyComparer());
    private readonly List<Slot> m_free = new();
    private readonly List<MemberKey> m_gone = new();
    private readonly DrawCounters m_counters;
    private int m_frame;
    private bool m_drawnStale = true;

    public SlottedGpuMesh(DrawCounters counters)
    {
        m_counters = counters;
    }

    /// <summary>The meshes to draw, each cut to the triangles its slots use.</summary>
    public List<RlMesh> Meshes
    {
        get
        {
            if (m_drawnStale)
            {
                m_drawn.Clear();
                foreach (Chunk chunk in m_chunks)
                {
                    RlMesh mesh = chunk.Mesh;
                    mesh.TriangleCount = chunk.IndexEnd / 3;
                    m_drawn.Add(mesh);
                }
                m_drawnStale = false;
            }
            return m_drawn;
        }
    }

    /// <summary>Brings the GPU copy up to this frame's members: rewrites those that changed, places newcomers, frees leavers.</summary>
    public void Update(List<MeshBatches.Member> members)
    {
        m_frame++;
        foreach (MeshBatches.Member member in members)
        {
            var key = new MemberKey(member.Mesh, member.SubMesh, member.Owner);
            ref Slot slot = ref CollectionsMarshal.GetValueRefOrNullRef(m_slots, key);
            if (!Unsafe.IsNullRef(ref slot))
            {
                slot.Frame = m_frame;
                if (slot.Version == member.Version)
                {
                    if (member.InWorld && !slot.Pose.Equals(member.Pose))
                    {
                        Move(ref slot, member);
                    }
                    continue;
                }
                MemberSize size = MemberSize.Of(member.Mesh, member.SubMesh);
                if (size.Vertices <= slot.VertexCapacity && size.Indices <= slot.IndexCapacity)
                {
                    Write(ref slot, member, size);
                    continue;
                }
                Free(slot);
                m_slots.Remove(key);
            }
            if (!TryPlace(member, MemberSize.Of(member.Mesh, member.SubMesh)))
            {
                Layout(members);
                return;
            }
        }
        foreach ((MemberKey key, Slot slot) in m_slots)
        {
            if (slot.Frame != m_frame)
            {
                m_gone.Add(key);
            }
        }
        foreach (MemberKey key in m_gone)
        {
            Free(m_slots[key]);
            m_slots.Remove(key);
        }
        m_gone.Clear();
        foreach (Chunk chunk in m_chunks)
        {
            chunk.Send();
        }
    }

    public void Dispose()
    {
        foreach (Chunk chunk in m_chunks)
        {
            RL.UnloadMesh(chunk.Mesh);
        }
        m_chunks.Clear();
        m_slots.Clear();
        m_free.Clear();
        m_drawnStale = true;
    }

    /// <summary>A newcomer (or a member that outgrew its slot) into a free slot or a mesh's unused end; false when none fits.</summary>
    private bool TryPlace(MeshBatches.Member member, MemberSize size)
    {
        for (int i = 0; i < m_free.Count; i++)
        {
            Slot free = m_free[i];
            if (size.Vertices <= free.VertexCapacity && size.Indices <= free.IndexCapacity)
            {
                m_free.RemoveAt(i);
                Claim(free, member, size);
                return true;
            }
        }
        (int vertices, int indices) = Capacity(size);
        for (int c = 0; c < m_chunks.Count; c++)
        {
            Chunk chunk = m_chunks[c];
            if (chunk.VertexEnd + vertices <= chunk.Mesh.VertexCount && chunk.IndexEnd + indices <= chunk.Mesh.TriangleCount * 3)
            {
                Claim(new Slot(c, chunk.VertexEnd, vertices, chunk.IndexEnd, indices), member, size);
                chunk.VertexEnd += vertices;
                chunk.IndexEnd += indices;
                m_drawnStale = true;
                return true;
            }
        }
        return false;
    }

    private void Claim(Slot slot, MeshBatches.Member member, MemberSize size)
    {
        slot.Frame = m_frame;
        Write(ref slot, member, size);
        m_slots.Add(new MemberKey(member.Mesh, member.SubMesh, member.Owner), slot);
    }

    /// <summary>Every member laid out anew, with room to grow, and uploaded.</summary>
    private void Layout(List<MeshBatches.Member> members)
    {
        Dispose();
        int first = 0;
        while (first < members.Count)
        {
            int vertices = 0, indices = 0, end = first;
            for (; end < members.Count; end++)
            {
                (int v, int i) = Capacity(MemberSize.Of(members[end].Mesh, members[end].SubMesh));
                if (end > first && vertices + v > CHUNK_MEMBER_VERTICES)
                {
                    break;
                }
                vertices += v;
                indices += i;
            }
            int vertexRoom = Math.Min(MAX_CHUNK_VERTICES, vertices + Math.Max(MIN_TAIL_VERTICES, vertices / 4));
            int indexRoom = indices + Math.Max(MIN_TAIL_VERTICES * 3, indices / 4) / 3 * 3;
            var mesh = new RlMesh(vertexRoom, indexRoom / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            // Unused indices are zero: triangles from vertex 0 to itself, which draw nothing.
            mesh.VerticesAs<Vector3>().Clear();
            mesh.NormalsAs<Vector3>().Clear();
            mesh.TexCoordsAs<Vector2>().Clear();
            mesh.IndicesAs<ushort>().Clear();
            var chunk = new Chunk(mesh);
            m_chunks.Add(chunk);
            for (int k = first; k < end; k++)
            {
                MemberSize size = MemberSize.Of(members[k].Mesh, members[k].SubMesh);
                (int v, int i) = Capacity(size);
                var slot = new Slot(m_chunks.Count - 1, chunk.VertexEnd, v, chunk.IndexEnd, i) { Frame = m_frame };
                Fill(ref slot, members[k], size);
                m_slots.Add(new MemberKey(members[k].Mesh, members[k].SubMesh, members[k].Owner), slot);
                chunk.VertexEnd += v;
                chunk.IndexEnd += i;
            }
            RL.UploadMesh(ref mesh, dynamic: true);
            chunk.Mesh = mesh;
            first = end;
        }
        m_drawnStale = true;
        m_counters.MeshUploads++;
    }

    /// <summary>A member's room: half as much again as it needs now, so the next few cuts of a block fit.</summary>
    private static (int Vertices, int Indices) Capacity(MemberSize size)
        => (size.Vertices + size.Vertices / 2 + 4, (size.Indices + size.Indices / 2 + 6) / 3 * 3);

    /// <summary>The member into its slot in the mesh's memory, sent to the GPU with the frame's other rewrites.</summary>
    private void Write(ref Slot slot, MeshBatches.Member member, MemberSize size)
    {
        Fill(ref slot, member, size);
        Chunk chunk = m_chunks[slot.Chunk];
        chunk.Vertices.Add(slot.VertexStart, size.Vertices);
        chunk.Indices.Add(slot.IndexStart, slot.IndexCapacity);
        m_counters.BufferUpdates++;
    }

    /// <summary>A member whose mesh is as it was, at a new pose: only its vertices are written again.</summary>
    private void Move(ref Slot slot, MeshBatches.Member member)
    {
        FillVertices(ref slot, member, slot.Size);
        m_chunks[slot.Chunk].Vertices.Add(slot.VertexStart, slot.Size.Vertices);
        m_counters.BufferUpdates++;
    }

    private void FillVertices(ref Slot slot, MeshBatches.Member member, MemberSize size)
    {
        RlMesh mesh = m_chunks[slot.Chunk].Mesh;
        EngineMesh source = member.Mesh;
        ReadOnlySpan<Vector3> vertices = source.VertexSpan;
        ReadOnlySpan<Vector3> normals = source.NormalSpan;
        ReadOnlySpan<Vector2> uv = source.UvSpan;
        Span<Vector3> vs = mesh.VerticesAs<Vector3>().Slice(slot.VertexStart, slot.VertexCapacity);
        Span<Vector3> ns = mesh.NormalsAs<Vector3>().Slice(slot.VertexStart, slot.VertexCapacity);
        Span<Vector2> ts = mesh.TexCoordsAs<Vector2>().Slice(slot.VertexStart, slot.VertexCapacity);
        Matrix4x4 pose = member.Pose;
        // Normals turn with the inverse transpose, so they stay at right angles to a surface under uneven scaling.
        Matrix4x4 normalPose = Matrix4x4.Invert(pose, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : pose;
        bool inWorld = member.InWorld;
        for (int k = 0; k < size.Vertices; k++)
        {
            int v = size.First + k;
            Vector3 p = vertices[v];
            Vector3 n = v < normals.Length ? normals[v] : new Vector3(0f, 0f, -1f);
            vs[k] = inWorld ? Vector3.Transform(p, pose) : p;
            ns[k] = inWorld ? Vector3.TransformNormal(n, normalPose) : n;
            ts[k] = v < uv.Length ? uv[v] : Vector2.Zero;
        }
        slot.Pose = pose;
        slot.Size = size;
    }

    private void Fill(ref Slot slot, MeshBatches.Member member, MemberSize size)
    {
        FillVertices(ref slot, member, size);
        RlMesh mesh = m_chunks[slot.Chunk].Mesh;
        EngineMesh source = member.Mesh;
        ReadOnlySpan<int> triangles = source.GetTriangleSpan(member.SubMesh);
        Span<ushort> ix = mesh.IndicesAs<ushort>().Slice(slot.IndexStart, slot.IndexCapacity);
        int shift = slot.VertexStart - size.First;
        for (int k = 0; k < triangles.Length; k++)
        {
            ix[k] = (ushort)(triangles[k] + shift);
        }
        ix[triangles.Length..].Fill((ushort)slot.VertexStart);
        slot.Version = member.Version;
    }

    /// <summary>A leaver's slot drawn as nothing and kept for a newcomer that fits it.</summary>
    private void Free(Slot slot)
    {
        RlMesh mesh = m_chunks[slot.Chunk].Mesh;
        mesh.IndicesAs<ushort>().Slice(slot.IndexStart, slot.IndexCapacity).Fill((ushort)slot.VertexStart);
        m_chunks[slot.Chunk].Indices.Add(slot.IndexStart, slot.IndexCapacity);
        m_free.Add(slot);
        m_counters.BufferUpdates++;
    }

    private static void UpdateVertices(RlMesh mesh, int start, int count)
    {
        RL.UpdateMeshBuffer<Vector3>(mesh, BUFFER_POSITIONS, mesh.VerticesAs<Vector3>().Slice(start, count), start * Unsafe.SizeOf<Vector3>());
        RL.UpdateMeshBuffer<Vector3>(mesh, BUFFER_NORMALS, mesh.NormalsAs<Vector3>().Slice(start, count), start * Unsafe.SizeOf<Vector3>());
        RL.UpdateMeshBuffer<Vector2>(mesh, BUFFER_TEXCOORDS, mesh.TexCoordsAs<Vector2>().Slice(start, count), start * Unsafe.SizeOf<Vector2>());
    }

    private static void UpdateIndices(RlMesh mesh, int start, int count)
        => RL.UpdateMeshBuffer<ushort>(mesh, BUFFER_INDICES, mesh.IndicesAs<ushort>().Slice(start, count), start * sizeof(ushort));

    private sealed class Chunk
    {
        public Chunk(RlMesh mesh)
        {
            Mesh = mesh;
        }

        public RlMesh Mesh;
        public int VertexEnd;
        public int IndexEnd;
        /// <summary>What this frame rewrote, still to be sent.</summary>
        public readonly DirtyRanges Vertices = new();
        public readonly DirtyRanges Indices = new();

        public void Send()
        {
            for (int i = 0; i < Vertices.Count; i++)
            {
                (int start, int count) = Vertices[i];
                UpdateVertices(Mesh, start, count);
            }
            for (int i = 0; i < Indices.Count; i++)
            {
                (int start, int count) = Indices[i];
                UpdateIndices(Mesh, start, count);
            }
            Vertices.Clear();
            Indices.Clear();
        }
    }

    /// <summary>
    /// Ranges of a buffer rewritten this frame, those that touch or nearly touch joined: members laid out side by side
    /// that all moved (a character's parts) go to the GPU as one call per buffer rather than one each.
    /// </summary>
    private sealed class DirtyRanges
    {
        private const int JOIN_GAP = 64;
        private readonly List<(int Start, int End)> m_ranges = new();

        public int Count => m_ranges.Count;

        public (int Start, int Count) this[int i] => (m_ranges[i].Start, m_ranges[i].End - m_ranges[i].Start);

        public void Add(int start, int count)
        {
            if (count <= 0)
            {
                return;
            }
            int end = start + count;
            if (m_ranges.Count > 0)
            {
                (int lastStart, int lastEnd) = m_ranges[^1];
                if (start <= lastEnd + JOIN_GAP && end >= lastStart - JOIN_GAP)
                {
                    m_ranges[^1] = (Math.Min(lastStart, start), Math.Max(lastEnd, end));
                    return;
                }
            }
            m_ranges.Add((start, end));
        }

        public void Clear() => m_ranges.Clear();
    }

    private struct Slot
    {
        public Slot(int chunk, int vertexStart, int vertexCapacity, int indexStart, int indexCapacity)
        {
            Chunk = chunk;
            VertexStart = vertexStart;
            VertexCapacity = vertexCapacity;
            IndexStart = indexStart;
            IndexCapacity = indexCapacity;
        }

        public readonly int Chunk;
        public readonly int VertexStart;
        public readonly int VertexCapacity;
        public readonly int IndexStart;
        public readonly int IndexCapacity;
        public int Version;
        public int Frame;
        public Matrix4x4 Pose;
        public MemberSize Size;
    }

    /// <summary>The vertices a sub-mesh's triangles use (first to last) and its index count.</summary>
    private readonly record struct MemberSize(int First, int Vertices, int Indices)
    {
        public static MemberSize Of(EngineMesh mesh, int subMesh)
        {
            ReadOnlySpan<int> triangles = mesh.GetTriangleSpan(subMesh);
            int vertexCount = mesh.VertexCount;
            int first = int.MaxValue, last = -1;
            foreach (int v in triangles)
            {
                if ((uint)v >= (uint)vertexCount)
                {
                    throw new InvalidOperationException($"mesh \"{mesh.Name}\" sub-mesh {subMesh}: triangle index {v} is past its {vertexCount} vertices");
                }
                first = Math.Min(first, v);
                last = Math.Max(last, v);
            }
            return last < 0 ? new MemberSize(0, 0, 0) : new MemberSize(first, last - first + 1, triangles.Length);
        }
    }

    /// <summary>A sub-mesh, and for a member placed in the world the renderer that places it: one mesh may be drawn at many poses.</summary>
    private readonly record struct MemberKey(EngineMesh Mesh, int SubMesh, object? Owner);

    /// <summary>Meshes and owners by reference: engine objects compare equal to each other once destroyed.</summary>
    private sealed class MemberKeyComparer : IEqualityComparer<MemberKey>
    {
        public bool Equals(MemberKey a, MemberKey b) => ReferenceEquals(a.Mesh, b.Mesh) && a.SubMesh == b.SubMesh && ReferenceEquals(a.Owner, b.Owner);

        public int GetHashCode(MemberKey key)
            => HashCode.Combine(RuntimeHelpers.GetHashCode(key.Mesh), key.SubMesh, key.Owner == null ? 0 : RuntimeHelpers.GetHashCode(key.Owner));
    }
}
