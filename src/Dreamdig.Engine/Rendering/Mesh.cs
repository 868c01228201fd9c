using System.Numerics;

namespace Dreamdig.Engine.Rendering;

/// <summary>
/// Triangle geometry with sub-meshes (one material each). Meshes that change at run time are marked
/// dynamic; <see cref="Version"/> moves on every change so renderers and colliders know to re-upload.
/// </summary>
public sealed class Mesh
{
    private Vector3[] m_vertices = Array.Empty<Vector3>();
    private Vector3[] m_normals = Array.Empty<Vector3>();
    private Vector2[] m_uv = Array.Empty<Vector2>();
    private readonly List<int[]> m_subMeshes = new() { Array.Empty<int>() };

    public string Name { get; set; } = "Mesh";

    public bool IsDynamic { get; private set; }

    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>The box around the vertices as of the last <see cref="RecalculateBounds"/>, in mesh space.</summary>
    public Bounds Bounds => Bounds.FromMinMax(BoundsMin, BoundsMax);

    public Vector3[] Vertices
    {
        get => m_vertices;
        set
        {
            m_vertices = value;
            Version++;
        }
    }

    public Vector3[] Normals
    {
        get => m_normals;
        set
        {
            m_normals = value;
            Version++;
        }
    }

    public Vector2[] Uv
    {
        get => m_uv;
        set
        {
            m_uv = value;
            Version++;
        }
    }

    public int SubMeshCount
    {
        get => m_subMeshes.Count;
        set
        {
            while (m_subMeshes.Count < value)
            {
                m_subMeshes.Add(Array.Empty<int>());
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
        get => m_subMeshes.Count == 1 ? m_subMeshes[0] : m_subMeshes.SelectMany(s => s).ToArray();
        set
        {
            m_subMeshes.Clear();
            m_subMeshes.Add(value);
            Version++;
        }
    }

    public int[] GetTriangles(int subMesh) => m_subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("triangle indices come in threes", nameof(triangles));
        }
        SubMeshCount = Math.Max(SubMeshCount, subMesh + 1);
        m_subMeshes[subMesh] = triangles;
        Version++;
    }

    public void MarkDynamic() => IsDynamic = true;

    public void Clear()
    {
        m_vertices = Array.Empty<Vector3>();
        m_normals = Array.Empty<Vector3>();
        m_uv = Array.Empty<Vector2>();
        for (int i = 0; i < m_subMeshes.Count; i++)
        {
            m_subMeshes[i] = Array.Empty<int>();
        }
        Version++;
    }

    public void RecalculateBounds()
    {
        if (m_vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = m_vertices[0], max = m_vertices[0];
        foreach (Vector3 v in m_vertices)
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
        var normals = new Vector3[m_vertices.Length];
        foreach (int[] tris in m_subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                Vector3 a = m_vertices[tris[i]], b = m_vertices[tris[i + 1]], c = m_vertices[tris[i + 2]];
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
        m_normals = normals;
        Version++;
    }
}
