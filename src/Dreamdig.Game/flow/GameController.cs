using Dreamdig.Engine;
using System.Numerics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Cameras;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Devices;
using Terrain = Dreamdig.Game.Terrain.DestructibleTerrain;

namespace HXGameplay;

/// <summary>
/// The level controller beside the game manager: holds the per-level managers, feeds the camera its
/// focus every frame, hands it the stage's bounds when a stage has loaded, and publishes the depth skew
/// the stage shaders read.
/// </summary>
/// <remarks>
/// The spike-box and pointer managers are referenced here as they join the game.
/// </remarks>
public sealed class GameController : MonoSingleton<GameController>
{
    public const float DEFAULT_SKEW_VALUE = 0.25f;

    [SerializeField] private float m_skewValue = DEFAULT_SKEW_VALUE;
    [SerializeField] private CameraController? m_cameraController = null;
    [SerializeField] private CharacterManager? m_characterManager = null;
    [SerializeField] private GoalManager? m_goalManager = null;
    [SerializeField] private FocusPointManager? m_focusPointManager = null;
    [SerializeField] private WaterBoxManager? m_waterBoxManager = null;
    [SerializeField] private SpikeBoxManager? m_spikeBoxManager = null;
    private Bounds? m_lastWorldBounds;

    public float SkewValue => m_skewValue;

    public CameraController? CameraController => m_cameraController != null ? m_cameraController : null;

    public FocusPointManager? FocusPointManager => m_focusPointManager != null ? m_focusPointManager : null;

    public CharacterManager? CharacterManager => m_characterManager != null ? m_characterManager : null;

    public GoalManager? GoalManager => m_goalManager != null ? m_goalManager : null;

    public WaterBoxManager? WaterBoxManager => m_waterBoxManager != null ? m_waterBoxManager : null;

    public SpikeBoxManager? SpikeBoxManager => m_spikeBoxManager != null ? m_spikeBoxManager : null;

    /// <summary>The camera bounds worked out for the stage loaded last.</summary>
    public Bounds? LastWorldBounds => m_lastWorldBounds;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        GameplayEvents.LevelLoadedEvent += GameplayEventLevelLoaded;
        Shader.SetGlobalFloat(Shader.DEPTH_SKEW, m_skewValue);
    }

    protected override void OnDestroy()
    {
        GameplayEvents.LevelLoadedEvent -= GameplayEventLevelLoaded;
        base.OnDestroy();
    }

    /// <summary>The extent of the current world's sand slab, in world space.</summary>
    public Bounds WorldBounds()
    {
        World? world = GameManager.Instance.CurrentWorld;
        Terrain? terrain = world != null ? world.DestructibleTerrain : null;
        if (terrain == null)
        {
            throw new InvalidOperationException("WorldBounds needs a loaded stage whose World has a destructible terrain");
        }
        return terrain.TerrainBounds();
    }

    protected override void Update() => UpdateFocusPosition();

    /// <summary>Makes a character at <paramref name="position"/> through the character manager.</summary>
    public GameObject SpawnCharacter(Vector3 position, bool setAsCurrentFocusPoint, Item.ItemID itemID, KeyCode focusPointKeyCode)
    {
        CharacterManager characters = CharacterManager ?? throw new InvalidOperationException("the level controller has no character manager");
        return characters.SpawnCharacter(position, setAsCurrentFocusPoint, itemID, focusPointKeyCode);
    }

    private void GameplayEventLevelLoaded()
    {
        DebugLog.Log("level loaded");
        World? world = GameManager.Instance.CurrentWorld;
        if (world == null || world.DestructibleTerrain == null)
        {
            m_lastWorldBounds = null;
            return;
        }
        Bounds bounds = WorldBounds();
        if (world.BottomOfLevel != null)
        {
            Vector3 min = bounds.Min;
            bounds.SetMinMax(new Vector3(min.X, world.BottomOfLevel.Position.Y, min.Z), bounds.Max);
        }
        m_lastWorldBounds = bounds;
        CameraController?.SetMovementBounds(bounds);
    }

    /// <summary>Hands the camera what to follow this frame; with nothing to follow it stays where it is.</summary>
    private void UpdateFocusPosition()
    {
        CameraController? camera = CameraController;
        World? world = GameManager.Exist ? GameManager.Instance.CurrentWorld : null;
        if (camera == null || world == null)
        {
            return;
        }
        Vector3 focus;
        if (world.NonCharacterToFollow != null)
        {
            focus = world.NonCharacterToFollow.Position;
        }
        else
        {
            FocusPointManager? points = FocusPointManager;
            if (points == null || points.CurrentFocusPoint() == null)
            {
                return;
            }
            focus = points.CurrentFocusPointPosition();
        }
        camera.SetFocusPosition(focus);
    }
}
