using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Util;

/// <summary>
/// Draws the walkable ground of the terrain on its object, one sub-mesh per area in the order areas first
/// appear, each in its area colour. The mesh is built again when a dig has changed the sand.
/// </summary>
public sealed class NavMeshRenderer : Component
{
    public const int AREA_COUNT = 32;

    public Material? m_material;
    [NonSerialized] public Color[] m_colors = DefaultColors();
    [NonSerialized] public Mesh? m_navMesh;
    [NonSerialized] public int[] m_subMeshIndexAreaMap = [];
    private readonly Dictionary<int, Material> m_areaMaterials = new();
    private int m_builtFromVersion = -1;

    /// <summary>Area 0 is light blue; every other area gets a colour from its bits, all half see-through.</summary>
    public static Color AreaColor(int area)
    {
        if (area == 0)
        {
            return new Color(0f, 0.75f, 1f, 0.5f);
        }
        static float Channel(int high, int low) => (((high << 1) | low) * 63 + 63) / 255f;
        int Bit(int b) => (area >> b) & 1;
        return new Color(Channel(Bit(1), Bit(4)), Channel(Bit(2), Bit(3)), Channel(Bit(0), Bit(5)), 0.5f);
    }

    public static Color[] DefaultColors() => Enumerable.Range(0, AREA_COUNT).Select(AreaColor).ToArray();

    /// <summary>Builds the drawn mesh from <paramref name="triangulation"/>: one sub-mesh per area, in first-seen order.</summary>
    public void Build(NavigationTriangulation triangulation)
    {
        var order = new List<int>();
        var byArea = new Dictionary<int, List<int>>();
        for (int t = 0; t < triangulation.areas.Length; t++)
        {
            int area = triangulation.areas[t];
            if (!byArea.TryGetValue(area, out List<int>? list))
            {
                list = [];
                byArea[area] = list;
                order.Add(area);
            }
            list.Add(triangulation.indices[t * 3]);
            list.Add(triangulation.indices[t * 3 + 1]);
            list.Add(triangulation.indices[t * 3 + 2]);
        }
        m_navMesh ??= new Mesh { Name = "NavMesh" };
        m_navMesh.Clear();
        m_navMesh.Vertices = triangulation.vertices;
        m_navMesh.SubMeshCount = Math.Max(1, order.Count);
        for (int s = 0; s < order.Count; s++)
        {
            m_navMesh.SetTriangles(byArea[order[s]].ToArray(), s);
        }
        m_navMesh.RecalculateBounds();
        m_subMeshIndexAreaMap = order.ToArray();
    }

    protected override void Update()
    {
        DestructibleTerrain? terrain = GetComponent<DestructibleTerrain>();
        if (terrain != null)
        {
            int version = TerrainVersion(terrain);
            if (version != m_builtFromVersion)
            {
                Build(TerrainWalkableGround.Build(terrain));
                m_builtFromVersion = version;
            }
        }
        if (m_navMesh == null || m_navMesh.Vertices.Length == 0)
        {
            return;
        }
        for (int s = 0; s < m_subMeshIndexAreaMap.Length; s++)
        {
            // The ground is drawn a hair in front of the sand so it is not lost in the wall it lies on.
            Graphics.DrawMesh(m_navMesh, Matrix4x4.CreateTranslation(0f, 0f, -0.01f), MaterialFor(m_subMeshIndexAreaMap[s]), s);
        }
    }

    private Material MaterialFor(int area)
    {
        if (!m_areaMaterials.TryGetValue(area, out Material? material))
        {
            material = new Material(m_material?.Shader ?? Shader.Find(Shader.UNLIT_TRANSPARENT)!)
            {
                Name = "NavMeshArea" + area,
                Color = m_colors[area % m_colors.Length],
                RenderQueueOffset = 1,
            };
            m_areaMaterials[area] = material;
        }
        return material;
    }

    private static int TerrainVersion(DestructibleTerrain terrain)
    {
        int sum = terrain.blocks.Length;
        foreach (DestructibleBlock block in terrain.blocks)
        {
            if (block && block.mesh != null)
            {
                sum = unchecked(sum * 31 + block.mesh.Version);
            }
        }
        return sum;
    }
}
