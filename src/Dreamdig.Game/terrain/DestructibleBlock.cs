using Clipper2Lib;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// One block of the sand slab on the scene: shows its <see cref="BlockGeometry"/> through a dynamic mesh
/// with two sub-meshes (0 the front face, 1 the side walls).
/// </summary>
public sealed class DestructibleBlock : Component
{
    public const string TAG = "DestructibleBlock";

    [NonSerialized] public Mesh? mesh;
    [NonSerialized] private BlockGeometry? m_geometry;

    public Paths64 Polygons => m_geometry?.polygons ?? new Paths64();

    public BlockGeometry? Geometry => m_geometry;

    protected override void Awake()
    {
        mesh = new Mesh { Name = TAG };
        mesh.MarkDynamic();
    }

    /// <summary>Takes the block's geometry and pushes it to the mesh.</summary>
    public void SetGeometry(BlockGeometry geometry)
    {
        m_geometry = geometry;
        RefreshMesh();
    }

    /// <summary>Copies the geometry's current state into the mesh; called after every rebuild of the block.</summary>
    public void RefreshMesh()
    {
        if (m_geometry == null || mesh == null)
        {
            return;
        }
        mesh.Clear();
        mesh.SubMeshCount = 2;
        mesh.Vertices = m_geometry.Vertices.ToArray();
        mesh.Normals = m_geometry.Normals.ToArray();
        mesh.Uv = m_geometry.Uvs.ToArray();
        mesh.SetTriangles(m_geometry.FrontTriangles.ToArray(), 0);
        mesh.SetTriangles(m_geometry.SideTriangles.ToArray(), 1);
        mesh.RecalculateBounds();
    }
}
