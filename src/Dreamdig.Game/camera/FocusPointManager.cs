using System.Numerics;
using Dreamdig.Engine;
using HXGameplay;

namespace Dreamdig.Game.Cameras;

/// <summary>
/// The stage's camera focus points, in the order they joined, and which of them the camera follows:
/// the current one, or in a stage of several characters a position that frames them all. Each stage
/// keeps its own points, so they go when it unloads; a current point that went with them reads as none.
/// </summary>
public sealed class FocusPointManager : Component
{
    public enum FocusMode
    {
        FOLLOW_SINGLE_CHARACTER = 0,
        FOLLOW_MULTIPLE_CHARACTERS = 1,
    }

    [SerializeField] internal Vector2 m_maxRange = Vector2.Zero;
    [NonSerialized] private FocusMode m_focusMode = FocusMode.FOLLOW_SINGLE_CHARACTER;
    [NonSerialized] private CameraFocusPoint? m_currentFocusPoint;

    public FocusMode Mode
    {
        get => m_focusMode;
        set => m_focusMode = value;
    }

    public Vector2 MaxRange
    {
        get => m_maxRange;
        set => m_maxRange = value;
    }

    public IReadOnlyList<CameraFocusPoint> FocusPoints => SceneRegistry<CameraFocusPoint>.InLoadedScenes(Runtime.Scenes);

    protected override void Awake()
    {
        Runtime.Services.Add(this);
        GameplayEvents.LevelLoadedEvent += GameplayEvents_LevelLoadedEvent;
    }

    protected override void OnDestroy()
    {
        Runtime.Services.Remove(this);
        GameplayEvents.LevelLoadedEvent -= GameplayEvents_LevelLoadedEvent;
    }

    protected override void Update()
    {
        // Developer keys: each point's own key makes it current; of several pressed at once the last listed wins.
        foreach (SceneRegistry<CameraFocusPoint> stage in Runtime.Scenes.Services<SceneRegistry<CameraFocusPoint>>())
        {
            foreach (CameraFocusPoint point in stage.Items)
            {
                if (point.KeyCode != KeyCode.None && Input.GetKeyDown(point.KeyCode))
                {
                    m_currentFocusPoint = point;
                }
            }
        }
    }

    /// <summary>Adds the point to the points of the stage it belongs to.</summary>
    public void RegisterFocusPoint(CameraFocusPoint point) => SceneRegistry<CameraFocusPoint>.Of(point).Add(point);

    /// <summary>Drops the point, unless it is the only one left: the camera always keeps something to follow.</summary>
    public void RemoveFocusPoint(CameraFocusPoint point)
    {
        if (FocusPoints.Count > 1 && point.GameObject.Scene?.FindService<SceneRegistry<CameraFocusPoint>>() is { } stage)
        {
            stage.Remove(point);
        }
    }

    /// <summary>The followed point, or null when there is none (or its character was destroyed).</summary>
    public CameraFocusPoint? CurrentFocusPoint() => m_currentFocusPoint != null ? m_currentFocusPoint : null;

    public void SetCurrentFocusPoint(CameraFocusPoint? point) => m_currentFocusPoint = point;

    /// <summary>Where the camera should look: the combined focus in multiple mode, else the current point.</summary>
    public Vector3 CurrentFocusPointPosition()
    {
        // A character made current as it spawns joins the list only on its first frame; until then it is the group.
        if (m_focusMode == FocusMode.FOLLOW_MULTIPLE_CHARACTERS && HasLivePoints())
        {
            return CombinedFocusPoints();
        }
        CameraFocusPoint current = CurrentFocusPoint() ?? throw new InvalidOperationException("the focus point manager has no current focus point");
        return current.Position;
    }

    /// <summary>
    /// One position for every point: horizontally from the rightmost and vertically from the lowest member
    /// once the group spreads further than <see cref="MaxRange"/>, else their middle.
    /// </summary>
    public Vector3 CombinedFocusPoints()
    {
        IReadOnlyList<CameraFocusPoint> points = FocusPoints;
        var xs = new List<float>(points.Count);
        var ys = new List<float>(points.Count);
        float zSum = 0f;
        foreach (CameraFocusPoint point in points)
        {
            Vector3 p = point.Position;
            xs.Add(p.X);
            ys.Add(p.Y);
            zSum += p.Z;
        }
        if (xs.Count == 0)
        {
            throw new InvalidOperationException("the focus point manager has no focus points to combine");
        }
        return new Vector3(
            SingleDimCombinedFocus(xs, m_maxRange.X, favourMaximum: true),
            SingleDimCombinedFocus(ys, m_maxRange.Y, favourMaximum: false),
            zSum / xs.Count);
    }

    public static float SingleDimCombinedFocus(IReadOnlyList<float> positions, float maxRange, bool favourMaximum)
    {
        float min = float.PositiveInfinity;
        float max = float.NegativeInfinity;
        foreach (float p in positions)
        {
            min = MathF.Min(min, p);
            max = MathF.Max(max, p);
        }
        if (max - min > maxRange)
        {
            return favourMaximum ? max - maxRange * 0.5f : min + maxRange * 0.5f;
        }
        return (min + max) * 0.5f;
    }

    /// <summary>Whether any registered point still stands for a live object.</summary>
    public bool HasLivePoints()
    {
        foreach (SceneRegistry<CameraFocusPoint> stage in Runtime.Scenes.Services<SceneRegistry<CameraFocusPoint>>())
        {
            if (stage.Items.Count > 0)
            {
                return true;
            }
        }
        return false;
    }

    private void GameplayEvents_LevelLoadedEvent()
    {
        World? world = GameManager.Exist ? GameManager.Instance.CurrentWorld : null;
        m_focusMode = world != null && world.GameMode() == World.GameModeType.MULTIPLE_CHARACTERS
            ? FocusMode.FOLLOW_MULTIPLE_CHARACTERS
            : FocusMode.FOLLOW_SINGLE_CHARACTER;
    }
}
