using Dreamdig.Engine;
using System.Numerics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Cameras;
using Dreamdig.Game.Characters;
using Terrain = Dreamdig.Game.Terrain.DestructibleTerrain;

namespace HXGameplay;

/// <summary>
/// The level controller beside the game manager: feeds the camera its focus every frame, hands it the
/// stage's bounds when a stage has loaded, and publishes the depth skew the stage shaders read. The
/// per-level managers sit beside it and are found through the runtime's services, not through here.
/// </summary>
public sealed class GameController : MonoSingleton<GameController>
{
    public const float DEFAULT_SKEW_VALUE = 0.25f;

    [SerializeField] private float m_skewValue = DEFAULT_SKEW_VALUE;
    [SerializeField] private CameraController? m_cameraController = null;
    private Bounds? m_lastWorldBounds;

    public float SkewValue => m_skewValue;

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

    /// <summary>Makes a character at <paramref name="position"/> through the character manager, in the stage being played.</summary>
    public GameObject SpawnCharacter(Vector3 position, bool setAsCurrentFocusPoint, Item.ItemID itemID, KeyCode focusPointKeyCode)
    {
        World? world = GameManager.Exist ? GameManager.Instance.CurrentWorld : null;
        return Runtime.Services.Get<CharacterManager>().SpawnCharacter(position, setAsCurrentFocusPoint, itemID, focusPointKeyCode, world?.GameObject.Scene);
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
        FollowingCamera()?.SetMovementBounds(bounds);
    }

    /// <summary>
    /// Hands the camera what to follow this frame: a reached goal while it celebrates (whatever reached it),
    /// else the stage's chosen object, else the group of focus points in multiple mode, else the current
    /// point. A stage without a point to follow (balls alone) follows its balls as another follows its
    /// character, and one with neither its slab's middle: holding the camera where it was would keep it on
    /// the previous stage's bed after that stage's celebration zoom.
    /// </summary>
    private void UpdateFocusPosition()
    {
        CameraController? camera = FollowingCamera();
        World? world = GameManager.Exist ? GameManager.Instance.CurrentWorld : null;
        if (camera == null || world == null)
        {
            return;
        }
        Goal? reached = Runtime.Services.Find<GoalManager>()?.ReachedGoal();
        if (reached != null)
        {
            camera.SetFocusPosition(reached.Transform.Position);
        }
        else if (world.NonCharacterToFollow != null)
        {
            camera.SetFocusPosition(world.NonCharacterToFollow.Position);
        }
        else if (FollowedFocusPoints() is FocusPointManager points)
        {
            camera.SetFocusPosition(points.CurrentFocusPointPosition());
        }
        else if (TryBallsMiddle(world, out Vector3 balls))
        {
            camera.SetFocusPosition(balls);
        }
        else if (m_lastWorldBounds is Bounds stage)
        {
            camera.SetFocusPosition(stage.Center);
        }
    }

    private static bool TryBallsMiddle(World world, out Vector3 middle)
    {
        middle = Vector3.Zero;
        SceneRegistry<Ball>? balls = world.GameObject.Scene?.FindService<SceneRegistry<Ball>>();
        if (balls == null || balls.Items.Count == 0)
        {
            return false;
        }
        foreach (Ball ball in balls.Items)
        {
            middle += ball.Transform.Position;
        }
        middle /= balls.Items.Count;
        return true;
    }

    /// <summary>The focus points, when the group or a current point among them is there to be followed.</summary>
    private FocusPointManager? FollowedFocusPoints()
    {
        FocusPointManager? points = Runtime.Services.Find<FocusPointManager>();
        if (points == null)
        {
            return null;
        }
        bool group = points.Mode == FocusPointManager.FocusMode.FOLLOW_MULTIPLE_CHARACTERS && points.HasLivePoints();
        return group || points.CurrentFocusPoint() != null ? points : null;
    }

    private CameraController? FollowingCamera() => m_cameraController != null ? m_cameraController : null;
}
