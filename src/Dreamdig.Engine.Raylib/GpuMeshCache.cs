using EngineMesh = Dreamdig.Engine.Rendering.Mesh;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// Engine meshes on the GPU, uploaded on first draw and again whenever their version moves. Meshes
/// not drawn for a while (their object was destroyed, their stage unloaded) are freed.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int EVICT_AFTER_FRAMES = 300;

    private readonly Dictionary<EngineMesh, GpuMesh> m_meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> m_stale = new();

    private readonly DrawCounters m_counters;

    public GpuMeshCache(DrawCounters counters)
    {
        m_counters = counters;
    }

    public int Count => m_meshes.Count;

    public GpuMesh Get(EngineMesh mesh, int frame)
    {
        if (!m_meshes.TryGetValue(mesh, out GpuMesh? gpu) || gpu.Version != mesh.Version)
        {
            gpu?.Dispose();
            gpu = new GpuMesh(mesh);
            m_meshes[mesh] = gpu;
            m_counters.MeshUploads++;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    public void EvictUnused(int frame)
    {
        foreach (KeyValuePair<EngineMesh, GpuMesh> pair in m_meshes)
        {
            if (frame - pair.Value.LastUsedFrame > EVICT_AFTER_FRAMES)
            {
                m_stale.Add(pair.Key);
            }
        }
        foreach (EngineMesh mesh in m_stale)
        {
            m_meshes[mesh].Dispose();
            m_meshes.Remove(mesh);
        }
        m_stale.Clear();
    }

    public void Dispose()
    {
        foreach (GpuMesh gpu in m_meshes.Values)
        {
            gpu.Dispose();
        }
        m_meshes.Clear();
    }
}
