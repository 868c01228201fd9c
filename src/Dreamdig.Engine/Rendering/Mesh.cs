using System.Numerics;
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Rendering;

/// <summary>
/// Triangle geometry with sub-meshes (one material each). Meshes that change at run time are marked
/// dynamic; <see cref="Version"/> moves on every change so renderers and colliders know to re-upload.
/// A mesh rebuilt often (a block of sand) is refilled through the span setters (<see cref="SetVertices"/>,
/// <see cref="SetTriangles(ReadOnlySpan{int}, int)"/>...), which copy into buffers the mesh keeps and grows,
/// and read through the span views (<see cref="VertexSpan"/>, <see cref="GetTriangleSpan"/>...): neither
/// allocates once the buffers are big enough. The array properties hand out exact copies, made when first
/// asked for after a change.
/// </summary>
public sealed class Mesh
{
    // Content names it by path: Resources runs this before the type's first load.
    static Mesh() => Resources.RegisterLoader(RenderingContent.LoadMesh);

    private readonly Channel<Vector3> m_vertices = new();
    private readonly Channel<Vector3> m_normals = new();
    private readonly Channel<Vector2> m_uv = new();
    private readonly List<Channel<int>> m_subMeshes = new() { new Channel<int>() };

    public string Name { get; set; } = "Mesh";

    public bool IsDynamic { get; private set; }

    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>The box around the vertices as of the last <see cref="RecalculateBounds"/>, in mesh space.</summary>
    public Bounds Bounds => Bounds.FromMinMax(BoundsMin, BoundsMax);

    public int VertexCount => m_vertices.Count;

    public ReadOnlySpan<Vector3> VertexSpan => m_vertices.Span;

    public ReadOnlySpan<Vector3> NormalSpan => m_normals.Span;

    public ReadOnlySpan<Vector2> UvSpan => m_uv.Span;

    public Vector3[] Vertices
    {
        get => m_vertices.ToArray();
        set
        {
            m_vertices.Assign(value);
            Version++;
        }
    }

    public Vector3[] Normals
    {
        get => m_normals.ToArray();
        set
        {
            m_normals.Assign(value);
            Version++;
        }
    }

    public Vector2[] Uv
    {
        get => m_uv.ToArray();
        set
        {
            m_uv.Assign(value);
            Version++;
        }
    }

    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        m_vertices.CopyFrom(vertices, IsDynamic);
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        m_normals.CopyFrom(normals, IsDynamic);
        Version++;
    }

    public void SetUvs(ReadOnlySpan<Vector2> uv)
    {
        m_uv.CopyFrom(uv, IsDynamic);
        Version++;
    }

    public int SubMeshCount
    {
        get => m_subMeshes.Count;
        set
        {
            while (m_subMeshes.Count < value)
            {
                m_subMeshes.Add(new Channel<int>());
            }
            if (m_subMeshes.Count > value)
            {
                m_subMeshes.RemoveRange(value, m_subMeshes.Count - value);
            }
            Version++;
        }
    }

    /// <summary>All triangles of every sub-mesh, as vertex indices in threes.</summary>
    public int[] Triangles
    {
        get
        {
            if (m_subMeshes.Count == 1)
            {
                return m_subMeshes[0].ToArray();
            }
            var all = new int[m_subMeshes.Sum(s => s.Count)];
            int at = 0;
            foreach (Channel<int> subMesh in m_subMeshes)
            {
                subMesh.Span.CopyTo(all.AsSpan(at));
                at += subMesh.Count;
            }
            return all;
        }
        set
        {
            CheckTriangles(value.Length, nameof(value));
            m_subMeshes.RemoveRange(1, m_subMeshes.Count - 1);
            m_subMeshes[0].Assign(value);
            Version++;
        }
    }

    public int[] GetTriangles(int subMesh) => m_subMeshes[subMesh].ToArray();

    public ReadOnlySpan<int> GetTriangleSpan(int subMesh) => m_subMeshes[subMesh].Span;

    /// <summary>Number of triangle indices (three a triangle) in the sub-mesh.</summary>
    public int GetIndexCount(int subMesh) => m_subMeshes[subMesh].Count;

    public void SetTriangles(int[] triangles, int subMesh)
    {
        CheckTriangles(triangles.Length, nameof(triangles));
        SubMeshCount = Math.Max(SubMeshCount, subMesh + 1);
        m_subMeshes[subMesh].Assign(triangles);
        Version++;
    }

    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh)
    {
        CheckTriangles(triangles.Length, nameof(triangles));
        SubMeshCount = Math.Max(SubMeshCount, subMesh + 1);
        m_subMeshes[subMesh].CopyFrom(triangles, IsDynamic);
        Version++;
    }

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Empties the mesh; its buffers stay for the next fill.</summary>
    public void Clear()
    {
        m_vertices.Clear();
        m_normals.Clear();
        m_uv.Clear();
        for (int i = 0; i < m_subMeshes.Count; i++)
        {
            m_subMeshes[i].Clear();
        }
        Version++;
    }

    public void RecalculateBounds()
    {
        ReadOnlySpan<Vector3> vertices = m_vertices.Span;
        if (vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        ReadOnlySpan<Vector3> vertices = m_vertices.Span;
        var normals = new Vector3[vertices.Length];
        foreach (Channel<int> subMesh in m_subMeshes)
        {
            ReadOnlySpan<int> tris = subMesh.Span;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                Vector3 a = vertices[tris[i]], b = vertices[tris[i + 1]], c = vertices[tris[i + 2]];
                // Left-handed world, clockwise front faces as seen by the camera: b-a × c-a points towards the viewer.
                Vector3 n = Vector3.Cross(b - a, c - a);
                normals[tris[i]] += n;
                normals[tris[i + 1]] += n;
                normals[tris[i + 2]] += n;
            }
        }
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = Mathf.Normalized(normals[i]);
        }
        m_normals.Assign(normals);
        Version++;
    }

    private static void CheckTriangles(int count, string parameter)
    {
        if (count % 3 != 0)
        {
            throw new ArgumentException("triangle indices come in threes", parameter);
        }
    }

    /// <summary>
    /// One stream of the mesh: a buffer that only grows and the count in use, with the exact-size array the array
    /// properties hand out (the buffer itself when it has exactly that size, else a copy made on first request).
    /// </summary>
    private sealed class Channel<T>
    {
        private T[] m_buffer = Array.Empty<T>();
        /// <summary>False while the buffer is an array the caller handed in (or may still hold): never written into.</summary>
        private bool m_owned;
        private T[]? m_exact = Array.Empty<T>();

        public int Count { get; private set; }

        public ReadOnlySpan<T> Span => m_buffer.AsSpan(0, Count);

        public void Assign(T[] values)
        {
            m_buffer = values;
            m_owned = false;
            Count = values.Length;
            m_exact = values;
        }

        /// <summary>Copies into the kept buffer; <paramref name="headroom"/> (a mesh that keeps changing) grows it to twice the need.</summary>
        public void CopyFrom(ReadOnlySpan<T> values, bool headroom)
        {
            if (!m_owned || m_buffer.Length < values.Length)
            {
                int size = headroom ? 2 * values.Length : values.Length;
                m_buffer = new T[Math.Max(size, m_owned ? 2 * m_buffer.Length : 0)];
                m_owned = true;
            }
            values.CopyTo(m_buffer);
            Count = values.Length;
            m_exact = values.Length == 0 ? Array.Empty<T>() : null;
        }

        public void Clear()
        {
            Count = 0;
            m_exact = Array.Empty<T>();
        }

        public T[] ToArray() => m_exact ??= Span.ToArray();
    }
}
