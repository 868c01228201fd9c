using System.Runtime.InteropServices;
using Clipper2Lib;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// One block of the sand slab on the scene: shows its <see cref="BlockGeometry"/> through a dynamic mesh
/// with two sub-meshes (0 the front face, 1 the side walls) and collides through a static mesh collider
/// of its side walls. A block with no sand left has no collider.
/// </summary>
public sealed class DestructibleBlock : Component
{
    public const string TAG = "DestructibleBlock";
    public const int FRONT_SUB_MESH = 0;
    public const int WALLS_SUB_MESH = 1;

    /// <summary>
    /// The front face lies on the inside of the slab's front wall box, so nothing can reach it that the box has not
    /// stopped first; and since a cut triangulates the whole face afresh, leaving it out spares the physics most of a
    /// cut's new triangles. The walls' front edges are still smoothed against it (the collider reads the face as their
    /// neighbour), and whether sand lies in front of something is asked of the terrain (<see cref="DestructibleTerrain.HasSandAt"/>).
    /// </summary>
    private static readonly int[] COLLIDING_SUB_MESHES = { WALLS_SUB_MESH };

    [NonSerialized] public Mesh? mesh;
    [NonSerialized] private BlockGeometry? m_geometry;
    [NonSerialized] private MeshCollider? m_collider;
    [NonSerialized] private BlockMeshData? m_meshData;
    [NonSerialized] public MeshRenderer? meshRenderer;

    public Paths64 Polygons => m_geometry?.polygons ?? new Paths64();

    public BlockGeometry? Geometry => m_geometry;

    public MeshCollider? Collider => m_collider;

    protected override void Awake()
    {
        mesh = new Mesh { Name = TAG };
        mesh.MarkDynamic();
        GameObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        meshRenderer = GameObject.AddComponent<MeshRenderer>();
    }

    /// <summary>Front material for sub-mesh 0, side material for sub-mesh 1. A missing side material leaves the walls undrawn.</summary>
    public void SetMaterials(Material? front, Material? side)
    {
        if (meshRenderer == null)
        {
            return;
        }
        if (front == null)
        {
            meshRenderer.SharedMaterials = Array.Empty<Material>();
        }
        else
        {
            meshRenderer.SharedMaterials = side == null ? new[] { front } : new[] { front, side };
        }
    }

    /// <summary>
    /// Takes the block's geometry and pushes it to the mesh. With <paramref name="meshData"/> (a list set the slab shares)
    /// the mesh data is built there each time and the geometry keeps none of its own.
    /// </summary>
    public void SetGeometry(BlockGeometry geometry, BlockMeshData? meshData = null)
    {
        m_geometry = geometry;
        m_meshData = meshData;
        RefreshMesh();
    }

    /// <summary>Copies the geometry's current state into the mesh and the collider; called after every rebuild of the block.</summary>
    public void RefreshMesh()
    {
        if (m_geometry == null || mesh == null)
        {
            return;
        }
        BlockMeshData data;
        if (m_meshData != null)
        {
            m_geometry.BuildMesh(m_meshData);
            data = m_meshData;
        }
        else
        {
            data = m_geometry.MeshData;
        }
        mesh.Clear();
        mesh.SubMeshCount = 2;
        mesh.SetVertices(CollectionsMarshal.AsSpan(data.Vertices));
        mesh.SetNormals(CollectionsMarshal.AsSpan(data.Normals));
        mesh.SetUvs(CollectionsMarshal.AsSpan(data.Uvs));
        mesh.SetTriangles(CollectionsMarshal.AsSpan(data.FrontTriangles), FRONT_SUB_MESH);
        mesh.SetTriangles(CollectionsMarshal.AsSpan(data.SideTriangles), WALLS_SUB_MESH);
        mesh.RecalculateBounds();
        RefreshCollider();
    }

    private void RefreshCollider()
    {
        if (mesh!.VertexCount == 0)
        {
            if (m_collider != null)
            {
                DestroyImmediate(m_collider);
                m_collider = null;
            }
            return;
        }
        if (m_collider == null)
        {
            m_collider = GameObject.AddComponent<MeshCollider>();
            m_collider.SubMeshes = COLLIDING_SUB_MESHES;
        }
        // The mesh's contents changed: the collider keeps the triangles the cut left alone.
        m_collider.SharedMesh = mesh;
        m_collider.Rebuild();
    }
}
