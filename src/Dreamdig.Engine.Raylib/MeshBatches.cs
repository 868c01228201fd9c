using System.Numerics;
using System.Runtime.CompilerServices;
using EngineMaterial = Dreamdig.Engine.Rendering.Material;
using EngineMesh = Dreamdig.Engine.Rendering.Mesh;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// Opaque sub-meshes drawn with the same material drawn together from one GPU copy: the blocks of a sand slab (front
/// faces with the front material, walls with the side material) cost a couple of draw calls instead of two per block,
/// and the parts of every character that share a material one call instead of one per part. Members are placed in the
/// world on the way to the GPU, so pieces at different poses can share a batch; one that moves is written again at
/// its new pose, one that does not costs nothing. In a frame where some members changed only those are rewritten.
/// A mirrored piece keeps a batch of its own pose, drawn with that pose: written into the world it would turn its
/// faces over.
/// </summary>
internal sealed class MeshBatches : IDisposable
{
    private readonly Dictionary<Key, Batch> m_batches = new(new KeyComparer());
    private readonly List<Key> m_gone = new();
    // Batches dropped with their GPU copy released, kept for the next newcomers: every new moving object (a bubble, a
    // spawned ball) starts a batch of its own, and a fresh one is half a kilobyte of lists.
    private readonly Stack<Batch> m_spare = new();
    private const int MAX_SPARE = 32;
    private readonly DrawCounters m_counters;

    public MeshBatches(DrawCounters counters)
    {
        m_counters = counters;
    }

    /// <summary>Whether a sub-mesh of this many vertices may join a batch; larger ones are drawn on their own.</summary>
    public static bool Fits(EngineMesh mesh) => mesh.VertexCount <= SlottedGpuMesh.MAX_MEMBER_VERTICES;

    /// <summary>Starts collecting a frame's sub-meshes.</summary>
    public void Begin()
    {
        foreach (Batch batch in m_batches.Values)
        {
            batch.Begin();
        }
    }

    /// <summary>
    /// A sub-mesh drawn by <paramref name="owner"/> at <paramref name="model"/>, <paramref name="depth"/> in front of the
    /// camera. A batch is drawn as deep as its nearest member, and lit per vertex only if all its members are
    /// <paramref name="flat"/> (see <see cref="FlatShading"/>).
    /// </summary>
    public void Add(EngineMesh mesh, int subMesh, EngineMaterial material, in Matrix4x4 model, int queue, object owner, float depth, bool flat)
    {
        bool inWorld = model.GetDeterminant() > 0f;
        var key = new Key(material, inWorld ? Matrix4x4.Identity : model, queue, inWorld);
        if (!m_batches.TryGetValue(key, out Batch? batch))
        {
            batch = (inWorld ? null : TakeMoved(mesh, subMesh, material, queue)) ?? TakeSpare(material, queue) ?? new Batch(material, queue, m_counters);
            batch.Model = inWorld ? Matrix4x4.Identity : model;
            m_batches.Add(key, batch);
        }
        batch.Add(new Member(mesh, subMesh, mesh.Version, inWorld ? owner : null, model), depth, flat);
    }

    /// <summary>
    /// The batch that began with this sub-mesh last frame and has not been joined yet this frame: its pieces moved
    /// together (a drifting cloud, a falling character's part), so it goes on under its new pose with its GPU copy
    /// instead of a new batch, and a new upload, every frame.
    /// </summary>
    private Batch? TakeMoved(EngineMesh mesh, int subMesh, EngineMaterial material, int queue)
    {
        foreach ((Key key, Batch batch) in m_batches)
        {
            if (batch.MemberCount == 0 && batch.BeganWith(mesh, subMesh) && ReferenceEquals(batch.Material, material) && batch.Queue == queue)
            {
                m_batches.Remove(key);
                return batch;
            }
        }
        return null;
    }

    private Batch? TakeSpare(EngineMaterial material, int queue)
    {
        if (m_spare.Count == 0)
        {
            return null;
        }
        Batch batch = m_spare.Pop();
        batch.Reuse(material, queue);
        return batch;
    }

    /// <summary>Every batch collected this frame, its GPU copy up to date; batches nothing joined are dropped.</summary>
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
            Batch gone = m_batches[key];
            gone.Dispose();
            m_batches.Remove(key);
            if (m_spare.Count < MAX_SPARE)
            {
                m_spare.Push(gone);
            }
        }
        m_gone.Clear();
    }

    public void Dispose()
    {
        foreach (Batch batch in m_batches.Values)
        {
            batch.Dispose();
        }
        m_batches.Clear();
        m_spare.Clear();
    }

    private readonly record struct Key(EngineMaterial Material, Matrix4x4 Model, int Queue, bool InWorld);

    /// <summary>Materials by reference: engine objects compare equal to each other once destroyed.</summary>
    private sealed class KeyComparer : IEqualityComparer<Key>
    {
        public bool Equals(Key a, Key b) => ReferenceEquals(a.Material, b.Material) && a.Model.Equals(b.Model) && a.Queue == b.Queue && a.InWorld == b.InWorld;

        public int GetHashCode(Key key) => HashCode.Combine(RuntimeHelpers.GetHashCode(key.Material), key.Model, key.Queue, key.InWorld);
    }

    /// <summary>
    /// One sub-mesh of a batch. A member with an <paramref name="Owner"/> (the renderer drawing it) is placed in the
    /// world at <paramref name="Pose"/> on the GPU; one without is drawn at its batch's pose.
    /// </summary>
    internal readonly record struct Member(EngineMesh Mesh, int SubMesh, int Version, object? Owner, Matrix4x4 Pose)
    {
        public bool InWorld => Owner != null;
    }

    internal sealed class Batch : IDisposable
    {
        private readonly List<Member> m_members = new();
        private EngineMesh? m_firstMesh;
        private int m_firstSubMesh;

        public Batch(EngineMaterial material, int queue, DrawCounters counters)
        {
            Material = material;
            Queue = queue;
            Gpu = new SlottedGpuMesh(counters);
        }

        public EngineMaterial Material { get; private set; }

        /// <summary>The pose every member is drawn at this frame.</summary>
        public Matrix4x4 Model { get; set; }

        public int Queue { get; private set; }

        /// <summary>The members of this frame on the GPU, when more than one joined.</summary>
        public SlottedGpuMesh Gpu { get; }

        public int MemberCount => m_members.Count;

        /// <summary>How far in front of the camera the nearest member lies, this frame.</summary>
        public float Depth { get; private set; } = float.MaxValue;

        /// <summary>Whether every member of this frame is flat, so the batch may be lit per vertex.</summary>
        public bool Flat { get; private set; } = true;

        /// <summary>The one member, when only one joined: drawn as it is, no copy made.</summary>
        public Member Only => m_members[0];

        public void Begin()
        {
            (m_firstMesh, m_firstSubMesh) = m_members.Count > 0 ? (m_members[0].Mesh, m_members[0].SubMesh) : (null, 0);
            m_members.Clear();
            Depth = float.MaxValue;
            Flat = true;
        }

        /// <summary>Whether last frame's first member was this sub-mesh.</summary>
        public bool BeganWith(EngineMesh mesh, int subMesh) => ReferenceEquals(m_firstMesh, mesh) && m_firstSubMesh == subMesh;

        public void Add(Member member, float depth, bool flat)
        {
            m_members.Add(member);
            Depth = Math.Min(Depth, depth);
            Flat &= flat;
        }

        public void End()
        {
            if (m_members.Count >= 2)
            {
                Gpu.Update(m_members);
            }
        }

        /// <summary>A dropped batch (its GPU copy released) taken on for another material: as a new one, but its lists kept.</summary>
        public void Reuse(EngineMaterial material, int queue)
        {
            Material = material;
            Queue = queue;
            m_members.Clear();
            m_firstMesh = null;
            m_firstSubMesh = 0;
            Depth = float.MaxValue;
            Flat = true;
        }

        /// <summary>Releases the GPU copy; the batch may be taken on again with <see cref="Reuse"/>.</summary>
        public void Dispose() => Gpu.Dispose();
    }
}
