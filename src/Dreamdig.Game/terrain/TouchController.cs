using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Devices;
using HXCore;
using HXGameplay;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// The player's digging: while the primary pointer is held, a circle is cut out of the stage's sand at the
/// pointer and along its path, so a continuous tunnel opens under it. A press that begins on a tappable control
/// operates it instead and digs nothing until released. The sand effect plays while cuts bite into sand.
/// The pointer travels one way: it becomes a world point on the touch plane, the press and each move become a
/// stroke of world points handed to the terrain, and the terrain hands back the cuts it made, as values.
/// </summary>
public sealed class TouchController : Component
{
    public const float VFX_TIMEOUT = 0.25f;
    /// <summary>A cut leaving more points than this in its blocks counts as biting into sand.</summary>
    public const int PRODUCTIVE_CUT_POINTS = 30;

    public float m_sandClipRadius = 1.2f;
    public int m_sandClipSegmentCount = 32;
    public float m_minTouchMoveDistance = 0.1f;
    public float m_maxTouchMoveGap = 0.2f;
    public float m_touchPlaneOffset;
    public VFXHelper? m_sandVFX;
    [NonSerialized] public Vector2 m_currentTouchPoint;
    [NonSerialized] public Vector2 m_previousTouchPoint;
    [NonSerialized] public Vector2 m_clipPosition;
    [NonSerialized] public DestructibleTerrain? m_destructibleTerrain;
    [NonSerialized] public float m_vfxTimer;
    [NonSerialized] public bool m_isTouching;
    [NonSerialized] public bool m_drawing;
    /// <summary>The world point the stroke is dug up to (what <see cref="m_previousTouchPoint"/> is on the slab).</summary>
    [NonSerialized] private Vector3 m_previousWorldPoint;
    [NonSerialized] private readonly List<StrokeCut> m_strokeCuts = new();
    [NonSerialized] private SoundLoop? m_digSound;

    protected override void Update()
    {
        UpdateTouch();
        // However many circles this frame's stroke cut, each block they changed rebuilds its mesh and collider once.
        m_destructibleTerrain?.RefreshChangedBlocks();
        UpdateSandVFX();
    }

    private void UpdateTouch()
    {
        World? world = GameManager.Exist ? GameManager.Instance.CurrentWorld : null;
        if (world == null)
        {
            return;
        }
        m_destructibleTerrain = world.DestructibleTerrain;

        if (!Input.GetMouseButton(0))
        {
            m_isTouching = false;
            m_drawing = false;
            StopDigEffects();
            return;
        }

        // Only the attempt in play is dug: not behind the start screen, and not once the stage is won or lost.
        if (!GameManager.Instance.IsPlaying)
        {
            m_isTouching = true;
            m_drawing = false;
            return;
        }

        if (!m_isTouching)
        {
            m_isTouching = true;
            // A press that lands on a button belongs to the UI: it digs nothing until the pointer is lifted.
            if (EventSystem.IsPointerOverUI())
            {
                m_drawing = false;
                return;
            }
            if (TappedControl())
            {
                m_drawing = false;
                return;
            }
            if (PointerOnTouchPlane(out Vector3 pressPoint))
            {
                BeginStroke(pressPoint);
            }
            m_drawing = true;
        }
        else if (m_drawing && PointerOnTouchPlane(out Vector3 point))
        {
            ContinueStroke(point);
        }
    }

    /// <summary>How this finger digs: the circle of each cut and the spacing of cuts along a stroke.</summary>
    public FingerCuts Cuts => new(ClipRadius, m_sandClipSegmentCount, m_minTouchMoveDistance, m_maxTouchMoveGap);

    /// <summary>The press at world point <paramref name="point"/> on the touch plane: the terrain cuts once where it lands.</summary>
    internal void BeginStroke(Vector3 point)
    {
        m_previousWorldPoint = point;
        m_currentTouchPoint = ToTerrain(point);
        m_clipPosition = m_currentTouchPoint;
        if (m_destructibleTerrain != null)
        {
            PlayDigEffects(m_destructibleTerrain.DigAt(point, Cuts));
        }
        m_previousTouchPoint = m_currentTouchPoint;
    }

    /// <summary>
    /// The held pointer moved to world point <paramref name="point"/>: the stroke from the point dug so far is handed to
    /// the terrain, which cuts along it once it is long enough.
    /// </summary>
    internal void ContinueStroke(Vector3 point)
    {
        m_currentTouchPoint = ToTerrain(point);
        if (m_destructibleTerrain == null)
        {
            return;
        }
        m_strokeCuts.Clear();
        if (!m_destructibleTerrain.DigStroke(m_previousWorldPoint, point, Cuts, m_strokeCuts))
        {
            return;
        }
        foreach (StrokeCut cut in m_strokeCuts)
        {
            m_clipPosition = cut.Centre;
            PlayDigEffects(cut);
        }
        m_previousWorldPoint = point;
        m_previousTouchPoint = m_currentTouchPoint;
    }

    private void UpdateSandVFX()
    {
        m_vfxTimer -= Time.DeltaTime;
        if (m_vfxTimer <= 0f)
        {
            m_vfxTimer = 0f;
            StopDigEffects();
        }
    }

    /// <summary>The radius of each cut: the authored one, widened by the dig-radius upgrade.</summary>
    public float ClipRadius => m_sandClipRadius * GameUpgrades.Factor(GameUpgrades.DIG_RADIUS);

    /// <summary>Cuts one circle at <see cref="m_clipPosition"/>; a cut that bites into sand plays the sand effect there.</summary>
    public void ClipTerrain()
    {
        if (m_destructibleTerrain == null)
        {
            return;
        }
        Vector2 centre = m_clipPosition;
        PlayDigEffects(new StrokeCut(centre, m_destructibleTerrain.Dig(new CircleClip(centre, ClipRadius, m_sandClipSegmentCount))));
    }

    /// <summary>A cut that bit into sand puffs sand where it was made and keeps the dig sound going.</summary>
    private void PlayDigEffects(StrokeCut cut)
    {
        if (cut.Points <= PRODUCTIVE_CUT_POINTS)
        {
            return;
        }
        if (m_sandVFX != null)
        {
            m_sandVFX.Transform.Position = ClipPosToWorldPos(cut.Centre);
            m_sandVFX.StartAll();
        }
        (m_digSound ??= new SoundLoop(GameObject)).Play(s => s.DigLoop);
        m_vfxTimer = VFX_TIMEOUT;
    }

    /// <summary>The puff of sand and the dig's hiss go together: both stop once cuts stop biting.</summary>
    private void StopDigEffects()
    {
        m_sandVFX?.StopAll();
        m_digSound?.Stop();
    }

    public Vector3 ClipPosToWorldPos(Vector2 clipPos)
    {
        Vector2 offset = TerrainOffset();
        return new Vector3(clipPos.X + offset.X, clipPos.Y + offset.Y, 0f);
    }

    /// <summary>Whether the press hit a tappable control (behind no sand) and operated it.</summary>
    public bool TappedControl()
    {
        Camera? camera = Camera.Main;
        PhysicsScene? physics = PhysicsScene.Current;
        if (camera == null || physics == null)
        {
            return false;
        }
        int mask = Layers.GetMask("TouchControls", "Sand");
        Ray ray = camera.ScreenPointToRay(Input.MousePosition);
        if (!physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit, float.PositiveInfinity, mask))
        {
            return false;
        }
        // The valves of the water devices are the only tappable controls; sand in front shields them.
        Valve? valve = hit.GameObject.GetComponent<Valve>();
        if (valve == null || SandInFront(ray, hit.Distance))
        {
            return false;
        }
        valve.OnTapped();
        return true;
    }

    /// <summary>
    /// Whether the ray meets a slab's front face where it shows sand before it has gone <paramref name="distance"/>.
    /// The face is seen only from the camera's side, as it is drawn; the sand's walls are colliders and stop the ray themselves.
    /// </summary>
    private static bool SandInFront(Ray ray, float distance)
    {
        if (ray.Direction.Z <= 0f)
        {
            return false;
        }
        foreach (DestructibleTerrain terrain in FindObjectsOfType<DestructibleTerrain>())
        {
            float along = (terrain.Transform.Position.Z - ray.Origin.Z) / ray.Direction.Z;
            if (along >= 0f && along < distance && terrain.HasSandAt(ray.GetPoint(along)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Where the pointer's ray meets the touch plane z = -m_touchPlaneOffset, in world coordinates.</summary>
    private bool PointerOnTouchPlane(out Vector3 point)
    {
        point = default;
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            return false;
        }
        Ray ray = camera.ScreenPointToRay(Input.MousePosition);
        float? distance = ray.IntersectPlaneZ(-m_touchPlaneOffset);
        if (distance == null)
        {
            return false;
        }
        point = ray.GetPoint(distance.Value);
        return true;
    }

    private Vector2 ToTerrain(Vector3 world) => m_destructibleTerrain != null ? m_destructibleTerrain.TerrainPoint(world) : new Vector2(world.X, world.Y);

    private Vector2 TerrainOffset() => m_destructibleTerrain != null ? m_destructibleTerrain.GetPositionOffset() : Vector2.Zero;
}
