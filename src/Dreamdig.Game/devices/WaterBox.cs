using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Util;
using HXGameplay;

namespace Dreamdig.Game.Devices;

/// <summary>
/// A rectangle of water placed by the level author. Its level is the vertical local scale of this object,
/// which the visible box (<see cref="m_boxTransform"/>, this object or below it) and its surface follow; a
/// valve sends it smoothly from one authored level to another. It does no physics itself: it registers
/// with the stage's <see cref="WaterBoxManager"/>, which answers for it.
/// </summary>
public sealed class WaterBox : Component
{
    public enum State
    {
        STATIC = 0,
        CHANGING_WATER_LEVEL = 1,
    }

    public const int SIDES_COUNT = 4;
    public const float SURFACE_FLOAT_OFFSET = 0f;
    public const float FILL_SMOOTH_TIME = 2f;
    public const string SURFACE_NAME = "WaterSurface";

    /// <summary>How far, as a fraction, the level may move from the one the surface was built at before it is built again.</summary>
    public const float SURFACE_REBUILD_FRACTION = 0.05f;

    [SerializeField] internal float m_meshPitch = 0.1f;
    [SerializeField] internal float m_meshDepth = 1f;
    [SerializeField] internal Material[] m_waterMaterials = Array.Empty<Material>();
    [SerializeField] internal Transform? m_boxTransform = null;
    [SerializeField] internal float[] m_waterLevels = Array.Empty<float>();
    [SerializeField] internal float m_fillSpeed = 1f;
    [NonSerialized] private List<Vector3> m_vertices = new();
    [NonSerialized] private List<Vector3> m_normals = new();
    [NonSerialized] private MeshFilter? m_meshFilter;
    [NonSerialized] private MeshRenderer? m_meshRenderer;
    [NonSerialized] private Vector3[]? m_verticesArray;
    [NonSerialized] private Vector3[]? m_normalsArray;
    [NonSerialized] internal (int X, int Z) m_meshDimensions;
    [NonSerialized] internal Vector3 m_meshSize;
    [NonSerialized] internal float m_skewValue = GameController.DEFAULT_SKEW_VALUE;
    [NonSerialized] internal Vector2 m_extentMin;
    [NonSerialized] internal Vector2 m_extentMax;
    [NonSerialized] internal State m_state = State.STATIC;
    [NonSerialized] internal int m_destinationLevel;
    [NonSerialized] internal float m_fillVelocity;
    [NonSerialized] private float m_surfaceLevel;
    [NonSerialized] internal readonly Vector2[] m_corners = { new(-1f, 1f), new(1f, 1f), new(1f, -1f), new(-1f, -1f) };

    /// <summary>The vertical local scale of this object; setting it keeps the other two.</summary>
    public float WaterLevel
    {
        get => Transform.LocalScale.Y;
        set
        {
            Vector3 scale = Transform.LocalScale;
            Transform.LocalScale = new Vector3(scale.X, value, scale.Z);
        }
    }

    public State CurrentState => m_state;

    public Vector2 ExtentMin => m_extentMin;

    public Vector2 ExtentMax => m_extentMax;

    /// <summary>The water's surface object, once built.</summary>
    public MeshRenderer? SurfaceRenderer => m_meshRenderer;

    protected override void Start()
    {
        if (GameController.Exist)
        {
            m_skewValue = GameController.Instance.SkewValue;
        }
        GenerateMesh();
        WaterBoxManager? manager = Runtime.Services.Find<WaterBoxManager>();
        manager?.RegisterWaterBox(this);
    }

    protected override void Update()
    {
        RefreshExtents();
        if (m_state == State.CHANGING_WATER_LEVEL)
        {
            AdvanceLevel();
            // The surface hangs in the box's scaled space, so a level change stretches all of it, the
            // depth-skewed lift of its top too: filled from a twentieth of its height, a box drew its top as
            // a sheet twenty times too steep. The walls may stretch; the top is built again instead.
            if (MathF.Abs(WaterLevel - m_surfaceLevel) > SURFACE_REBUILD_FRACTION * MathF.Abs(m_surfaceLevel))
            {
                GenerateMesh();
            }
        }
        // Developer keys: every box of the stage drains to its first level or fills to its second
        // (a box authored with a single level has no second to go to).
        if (Input.GetKeyDown(KeyCode.A) && m_waterLevels.Length > 0)
        {
            StartChange(0);
        }
        if (Input.GetKeyDown(KeyCode.B) && m_waterLevels.Length > 1)
        {
            StartChange(1);
        }
    }

    public bool ContainsPoint(Vector2 point) =>
        m_extentMin.X <= point.X && point.X <= m_extentMax.X && m_extentMin.Y <= point.Y && point.Y <= m_extentMax.Y;

    /// <summary>How far the surface lies above <paramref name="point"/>; no test that the point is in the box.</summary>
    public float UnderWaterDistance(Vector2 point) => m_extentMax.Y - point.Y;

    /// <summary>The water moves with its level at the surface and not at all at the bottom of the box.</summary>
    public float VerticalSpeedOfWaterAtPoint(Vector2 point) =>
        m_fillVelocity * (point.Y - m_extentMin.Y) / (m_extentMax.Y - m_extentMin.Y);

    /// <summary>Sets off toward the level at <paramref name="destination"/>, or the next one after the current target for -1; returns the index used.</summary>
    public int ChangeLevel(int destination)
    {
        if (destination == -1)
        {
            destination = (m_destinationLevel + 1) % m_waterLevels.Length;
        }
        StartChange(destination);
        return destination;
    }

    public int CurrentLevel() => m_destinationLevel;

    private void StartChange(int destination)
    {
        m_fillVelocity = 0f;
        m_state = State.CHANGING_WATER_LEVEL;
        m_destinationLevel = destination;
    }

    private void AdvanceLevel()
    {
        WaterLevel = Smoothing.SmoothDamp(WaterLevel, m_waterLevels[m_destinationLevel], ref m_fillVelocity, FILL_SMOOTH_TIME, m_fillSpeed, Time.DeltaTime);
    }

    private void RefreshExtents()
    {
        Transform box = BoxTransform;
        var centre = new Vector2(box.Position.X, box.Position.Y);
        Vector3 scale = box.LossyScale;
        var half = new Vector2(scale.X, scale.Y) / 2f;
        m_extentMin = centre - half;
        m_extentMax = centre + half;
    }

    private Transform BoxTransform => m_boxTransform != null ? m_boxTransform : Transform;

    private void GenerateMesh()
    {
        Vector3 scale = BoxTransform.LossyScale;
        m_meshSize = new Vector3(scale.X, m_meshDepth, scale.Y);
        m_surfaceLevel = WaterLevel;
        m_meshDimensions = (WaterSurface.CellCount(m_meshSize.X, m_meshPitch), WaterSurface.CellCount(m_meshSize.Y, m_meshPitch));
        RefreshExtents();
        CreateNewSurface();
    }

    /// <summary>(Re)builds the surface object at the middle of the box's top edge, pushed back by half its depth.</summary>
    public void CreateNewSurface()
    {
        if (m_meshFilter != null)
        {
            DestroyImmediate(m_meshFilter.GameObject);
        }
        m_vertices = new List<Vector3>();
        m_normals = new List<Vector3>();
        Transform box = BoxTransform;
        var surface = new GameObject(SURFACE_NAME);
        surface.Transform.SetParent(box, worldPositionStays: true);
        Vector3 boxPosition = box.Position;
        surface.Transform.Position = new Vector3(
            boxPosition.X + SURFACE_FLOAT_OFFSET,
            boxPosition.Y + box.LossyScale.Y / 2f,
            boxPosition.Z + m_meshDepth / 2f);
        surface.Transform.LocalRotation = Quaternion.Identity;
        m_meshFilter = surface.AddComponent<MeshFilter>();
        m_meshRenderer = surface.AddComponent<MeshRenderer>();
        m_meshRenderer.SharedMaterials = m_waterMaterials;
        m_meshFilter.SharedMesh = BuildMesh();
    }

    private Mesh BuildMesh()
    {
        (int cellsX, int cellsZ) = m_meshDimensions;
        m_vertices.Clear();
        m_normals.Clear();
        WaterSurface.AddVertices(m_vertices, m_normals, cellsX, cellsZ, m_meshSize, m_skewValue);
        m_verticesArray = m_vertices.ToArray();
        m_normalsArray = m_normals.ToArray();
        var mesh = new Mesh { Name = SURFACE_NAME };
        mesh.Vertices = m_verticesArray;
        mesh.Normals = m_normalsArray;
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(WaterSurface.TopTriangles(cellsX, cellsZ), 0);
        mesh.SetTriangles(WaterSurface.FrontTriangles(cellsX, cellsZ), 1);
        mesh.RecalculateBounds();
        return mesh;
    }
}
