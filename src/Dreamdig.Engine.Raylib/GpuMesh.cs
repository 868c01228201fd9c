/*
 * Copies an engine mesh to the GPU once, in the constructor, and keeps that snapshot until
 * Dispose. Upload walks a sub-mesh's triangles and renumbers their vertices into chunks, and Build
 * turns each chunk into a Raylib mesh. GpuMeshCache owns the instances: it replaces one when the
 * engine mesh's version differs and disposes those left undrawn too long.
 */
using System.Numerics;
using EngineMesh = Dreamdig.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// The GPU copy of one engine mesh: each sub-mesh becomes one or more Raylib meshes holding only the
/// vertices its triangles use, split so that none passes Raylib's 16-bit index limit.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private const int MAX_CHUNK_VERTICES = ushort.MaxValue;

    private readonly List<RlMesh>[] m_subMeshes;

    public GpuMesh(EngineMesh mesh)
    {
        Version = mesh.Version;
        m_subMeshes = new List<RlMesh>[mesh.SubMeshCount];
        for (int s = 0; s < m_subMeshes.Length; s++)
        {
            m_subMeshes[s] = Upload(mesh, s);
        }
    }

    public int Version { get; }

    /// <summary>
    /// Stamped by GpuMeshCache.Get at each request; EvictUnused measures the mesh's idle time from
    /// it.
    /// </summary>
    public int LastUsedFrame { get; set; }

    public int SubMeshCount => m_subMeshes.Length;

    public List<RlMesh> SubMesh(int index) => m_subMeshes[index];

    public void Dispose()
    {
        foreach (List<RlMesh> chunks in m_subMeshes)
        {
            foreach (RlMesh m in chunks)
            {
                RL.UnloadMesh(m);
            }
            // Emptying the list keeps a second Dispose from unloading the same GPU buffers again.
            chunks.Clear();
        }
    }

    private static List<RlMesh> Upload(EngineMesh mesh, int subMesh)
    {
        var chunks = new List<RlMesh>();
        ReadOnlySpan<int> triangles = mesh.GetTriangleSpan(subMesh);
        ReadOnlySpan<Vector3> vertices = mesh.VertexSpan;
        if (triangles.Length == 0)
        {
            return chunks;
        }
        var remap = new Dictionary<int, ushort>();
        var used = new List<int>();
        var indices = new List<ushort>();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[i + k];
                // The unsigned compare also catches negative indices, which wrap to huge values.
                if ((uint)v >= (uint)vertices.Length)
                {
                    throw new InvalidOperationException($"mesh \"{mesh.Name}\" sub-mesh {subMesh}: triangle index {v} is past its {vertices.Length} vertices");
                }
            }
            // Checked before the triangle is added, since its corners must share a chunk. It
            // counts three new vertices even if some are already in; a chunk thus holds at most
            // 65535, with 65534 as its highest index.
            if (used.Count + 3 > MAX_CHUNK_VERTICES)
            {
                chunks.Add(Build(mesh, used, indices));
                remap.Clear();
                used.Clear();
                indices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[i + k];
                // Triangles (10, 11, 12) and (12, 11, 13) give used = 10, 11, 12, 13 and indices
                // 0, 1, 2, 2, 1, 3: shared corners are stored once per chunk.
                if (!remap.TryGetValue(v, out ushort local))
                {
                    local = (ushort)used.Count;
                    remap.Add(v, local);
                    used.Add(v);
                }
                indices.Add(local);
            }
        }
        chunks.Add(Build(mesh, used, indices));
        return chunks;
    }

    private static RlMesh Build(EngineMesh source, List<int> used, List<ushort> indices)
    {
        ReadOnlySpan<Vector3> vertices = source.VertexSpan;
        ReadOnlySpan<Vector3> normals = source.NormalSpan;
        ReadOnlySpan<Vector2> uv = source.UvSpan;
        var m = new RlMesh(used.Count, indices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        Span<Vector3> vs = m.VerticesAs<Vector3>();
        Span<Vector3> ns = m.NormalsAs<Vector3>();
        Span<Vector2> ts = m.TexCoordsAs<Vector2>();
        for (int i = 0; i < used.Count; i++)
        {
            int v = used[i];
            vs[i] = vertices[v];
            // FlatShading.NormalAt assumes this same fallback normal; change both together, or its
            // flatness test no longer matches what is drawn.
            ns[i] = v < normals.Length ? normals[v] : new Vector3(0f, 0f, -1f);
            ts[i] = v < uv.Length ? uv[v] : Vector2.Zero;
        }
        Span<ushort> ix = m.IndicesAs<ushort>();
        for (int i = 0; i < indices.Count; i++)
        {
            ix[i] = indices[i];
        }
        // Passed by ref because the upload writes the GPU buffer ids into the struct, so it must
        // come before the return copies it.
        RL.UploadMesh(ref m, source.IsDynamic);
        return m;
    }
}
