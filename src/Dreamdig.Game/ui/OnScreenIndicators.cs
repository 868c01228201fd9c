/*
 * Keeps markers on registered world objects and reports when those objects come into or go out of
 * view. AddTarget clones a template under this component and stores a record. LateUpdate then
 * hands the records to Position, which runs the callbacks, decides whether the marker shows, and
 * places, turns and scales it. Flags kept on the record between frames decide whether a marker
 * jumps to its goal or glides there, and whether a callback is still due. Awake works out the
 * glide step and puts the default template at index 0, on which the template indices given to
 * AddTarget depend.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.UI;

namespace HXUserInterface;

/// <summary>
/// A marker for each registered world object: over it while it is in view (when asked to), pinned to the
/// screen's edge in its direction while it is not, turned towards it and smaller the further it is. Says once
/// when a target comes into view and once when it leaves, and never says it left before it was first seen.
/// </summary>
public sealed class OnScreenIndicators : Component
{
    public const int MAX_ITERATIONS = 1000;
    public const float SCALE_SPEED = 0.05f;
    public const float MOVE_SPEED = 0.005f;
    public const float DOUBLE_SCREEN_SIZE = 2.0f;

    [SerializeField] internal GameObject? m_indicatorModel = null;
    [SerializeField] internal bool m_rotate = false;
    /// <summary>
    /// When set, a marker also shows over a target in view without forceShowOnScreen, and stays
    /// hidden once a target that has been seen goes off screen.
    /// </summary>
    [SerializeField] internal bool m_clearOnScreenExit = false;
    [SerializeField] internal bool m_projectDirection = false;
    [SerializeField] internal bool m_scaleWithDistance = false;
    [SerializeField] internal bool m_framerateIndependent = false;
    /// <summary>
    /// Measured in the units of the area AreaSize returns, so these are screen pixels only when
    /// that area is the screen.
    /// </summary>
    [SerializeField] internal float m_edgeBuffer = 50f;
    [SerializeField] internal float m_projectionStep = 1f;
    [SerializeField] internal float m_maxScale = 2f;
    [SerializeField] internal float m_minScale = 1f;
    [NonSerialized] internal float m_moveSpeedScaled;
    [NonSerialized] internal bool m_showing = true;
    [NonSerialized] internal readonly List<OnScreenIndicatorTargetData> m_targetData = new();
    [NonSerialized] internal readonly List<GameObject> m_indicators = new();
    [NonSerialized] internal Camera? m_targetCamera;
    [NonSerialized] private bool m_noCameraLogged;
    [NonSerialized] private bool m_noTemplateLogged;

    /// <summary>The indicators of the current runtime, or null when none runs.</summary>
    public static OnScreenIndicators? Instance => EngineRuntime.Current.Services.Find<OnScreenIndicators>();

    public IReadOnlyList<OnScreenIndicatorTargetData> Targets => m_targetData;

    protected override void Awake()
    {
        Runtime.Services.Add(this);
        float w = Dreamdig.Engine.Screen.Width;
        float h = Dreamdig.Engine.Screen.Height;
        // The glide step is a share of the screen's diagonal: 1920 by 1080 gives about 2203 ×
        // 0.005 ≈ 11 units, per second when m_framerateIndependent is set and per frame otherwise.
        m_moveSpeedScaled = MathF.Sqrt(w * w + h * h) * MOVE_SPEED;
        m_targetCamera = Camera.Main;
        if (m_indicatorModel != null)
        {
            // Inserted in front, not appended, so the default template is index 0 even if others
            // were registered earlier; those move up by one.
            m_indicators.Insert(0, m_indicatorModel);
        }
    }

    protected override void OnDestroy() => Runtime.Services.Remove(this);

    public void RegisterIndicatorObject(GameObject indicator) => m_indicators.Add(indicator);

    /// <summary>Follows <paramref name="target"/> with a marker made from template <paramref name="indicatorModelIndex"/> (the default one past the list); the id is the record's place in the list, or −1 with no template at all.</summary>
    public int AddTarget(Transform target, bool forceShowOnScreen = false, int indicatorModelIndex = 0, Action? enterScreenCallback = null, Action? exitScreenCallback = null)
    {
        GameObject? template = indicatorModelIndex >= 0 && indicatorModelIndex < m_indicators.Count ? m_indicators[indicatorModelIndex] : m_indicatorModel;
        if (template == null)
        {
            if (!m_noTemplateLogged)
            {
                m_noTemplateLogged = true;
                DebugLog.LogWarning($"on-screen indicators on {GameObject.Name} have no marker template; {target.GameObject.Name} gets no marker");
            }
            return -1;
        }
        GameObject marker = Instantiate(template, Transform);
        marker.Name = template.Name;
        var record = new OnScreenIndicatorTargetData
        {
            target = target,
            indicator = marker,
            uniqueId = m_targetData.Count,
            forceShowOnScreen = forceShowOnScreen,
            EnterScreenCallback = enterScreenCallback,
            ExitScreenCallback = exitScreenCallback,
        };
        m_targetData.Add(record);
        return record.uniqueId;
    }

    /// <summary>As the other overload, with a template that joins the template list if it is not there yet.</summary>
    public int AddTarget(Transform target, GameObject indicatorModel, bool forceShowOnScreen = false, Action? enterScreenCallback = null, Action? exitScreenCallback = null)
    {
        // Looking the template up first keeps repeated calls with the same one from growing the
        // list and shifts no index already handed out.
        int index = m_indicators.IndexOf(indicatorModel);
        if (index < 0)
        {
            m_indicators.Add(indicatorModel);
            index = m_indicators.Count - 1;
        }
        return AddTarget(target, forceShowOnScreen, index, enterScreenCallback, exitScreenCallback);
    }

    public void RemoveTarget(Transform target)
    {
        // Matches by reference and takes the first hit, so a target added twice needs two calls.
        // No exit callback is made.
        int index = m_targetData.FindIndex(r => ReferenceEquals(r.target, target));
        if (index < 0)
        {
            return;
        }
        DestroyMarker(m_targetData[index]);
        m_targetData.RemoveAt(index);
    }

    public void ClearAllTargets()
    {
        foreach (OnScreenIndicatorTargetData record in m_targetData)
        {
            DestroyMarker(record);
        }
        m_targetData.Clear();
    }

    /// <summary>
    /// Takes a place in the list, not an id; other values are ignored, including the −1 from a
    /// failed GetIndicatorIndex. The flag is read at the end of Position, so it takes effect at the
    /// next LateUpdate and the callbacks still run while it is off.
    /// </summary>
    public void ToggleIndicator(int indicatorIndex, bool isActive)
    {
        if (indicatorIndex >= 0 && indicatorIndex < m_targetData.Count)
        {
            m_targetData[indicatorIndex].active = isActive;
        }
    }

    /// <summary>
    /// Places shift down when an earlier record is removed: with ids 0, 1 and 2, removing the first
    /// leaves id 2 at place 1.
    /// </summary>
    public int GetIndicatorIndex(int uniqueID) => m_targetData.FindIndex(r => r.uniqueId == uniqueID);

    public void SetTargetCamera(Camera camera) => m_targetCamera = camera;

    public void Show() => m_showing = true;

    public void Hide() => m_showing = false;

    /// <summary><paramref name="v"/> divided by its largest component (zero counting as one of them).</summary>
    public static Vector3 Vector3Maximize(Vector3 v) => v / MathF.Max(MathF.Max(v.X, 0f), MathF.Max(v.Y, v.Z));

    protected override void LateUpdate()
    {
        if (!m_showing)
        {
            // Position is not reached while hidden, so no enter or exit callback runs until Show
            // is called.
            foreach (OnScreenIndicatorTargetData record in m_targetData)
            {
                record.indicator?.SetActive(false);
            }
            return;
        }
        Camera? camera = m_targetCamera != null ? m_targetCamera : Camera.Main;
        if (camera == null)
        {
            if (!m_noCameraLogged)
            {
                m_noCameraLogged = true;
                DebugLog.LogWarning($"on-screen indicators on {GameObject.Name} have no camera to look through; markers stay where they are");
            }
            return;
        }
        // Counts by index because Position runs callbacks that may add targets; a foreach over the
        // list would throw once it changed.
        for (int i = 0; i < m_targetData.Count; i++)
        {
            Position(m_targetData[i], camera);
        }
    }

    private static bool IsOffScreen(Vector3 viewport) => viewport.X < 0f || viewport.X > 1f || viewport.Y < 0f || viewport.Y > 1f;

    private void Position(OnScreenIndicatorTargetData record, Camera camera)
    {
        if (record.indicator == null || record.target == null || record.target.GameObject.IsDestroyed)
        {
            // The target went with its stage: its marker has nothing left to point at.
            record.indicator?.SetActive(false);
            return;
        }
        Vector3 p = record.target.Position;
        // Tested on the target's own position, before any projection, so the callbacks and the
        // hiding rule follow the target and not the projected point.
        bool offScreen = IsOffScreen(camera.WorldToViewportPoint(p));
        if (offScreen)
        {
            if (m_projectDirection)
            {
                p = Project(record, camera, p);
            }
            // Needs an earlier enter report, so a target that starts off screen makes no exit
            // call. Nothing in this class resets the two flags, so later visits are silent.
            if (record.onScreenNotified && !record.outOfScreenNotified)
            {
                record.outOfScreenNotified = true;
                record.ExitScreenCallback?.Invoke();
            }
        }
        else
        {
            // Drops the cached projection, so the next time the target leaves, the walk starts
            // from where it is then.
            record.projectionCalculated = false;
            record.wasOnScreen = true;
            record.onceOnScreen = true;
            if (!record.onScreenNotified)
            {
                record.onScreenNotified = true;
                record.EnterScreenCallback?.Invoke();
            }
        }
        // Comes after the callbacks, so they run even for a marker that is not shown. Returning
        // here leaves wasOnScreen as it is: a marker hidden while its target was in view jumps
        // straight to the edge when it next appears, instead of gliding from an old place.
        if ((m_clearOnScreenExit && offScreen && record.onceOnScreen) || (!offScreen && !record.forceShowOnScreen && !m_clearOnScreenExit))
        {
            record.indicator.SetActive(false);
            return;
        }
        Transform marker = record.indicator.Transform;
        Vector3 s = camera.WorldToScreenPoint(p);
        float screenW = Dreamdig.Engine.Screen.Width;
        float screenH = Dreamdig.Engine.Screen.Height;
        Vector2 area = AreaSize(screenW, screenH);
        // Converts pixels to area units, clamps, then moves the origin to the middle. With a 1920
        // pixel screen, a 960 wide area and a buffer of 50, pixel 2400 becomes 1200, is clamped to
        // 910 and ends at 430.
        float x = ClampToArea(s.X * area.X / screenW, area.X) - area.X / 2f;
        float y = ClampToArea(s.Y * area.Y / screenH, area.Y) - area.Y / 2f;
        var goal = new Vector3(x, y, 0f);
        if (record.wasOnScreen)
        {
            marker.LocalPosition = goal;
        }
        else
        {
            float step = m_framerateIndependent ? m_moveSpeedScaled * Runtime.Time.DeltaTime : m_moveSpeedScaled;
            marker.LocalPosition = MoveTowards(marker.LocalPosition, goal, step);
        }
        if (m_rotate)
        {
            // Turned so that its up direction runs from the middle of the screen towards the marker.
            float angle = x == 0f && y == 0f ? 0f : MathF.Atan2(-x, y) * (180f / MathF.PI);
            // A marker at x = 430, y = 0 gets −90 degrees, a quarter turn clockwise, so its up
            // side points right.
            marker.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
        }
        if (m_scaleWithDistance)
        {
            // Uses the unclamped screen point, so the marker goes on shrinking as the target moves
            // further past the edge.
            float d = new Vector2((s.X - screenW / 2f) / screenW, (s.Y - screenH / 2f) / screenH).Length();
            float f = (m_maxScale - m_minScale) * d * DOUBLE_SCREEN_SIZE;
            // With scales 1 to 2, d = 0.5 gives f = 1 and k = 2, d = 0.75 gives 1.5, and d = 1 or
            // more gives 1. m_minScale must not exceed m_maxScale, or Math.Clamp throws.
            float k = m_minScale + m_maxScale - Math.Clamp(f, m_minScale, m_maxScale);
            var scale = new Vector3(k);
            marker.LocalScale = record.wasOnScreen ? scale : MoveTowards(marker.LocalScale, scale, SCALE_SPEED);
        }
        record.indicator.SetActive(record.active);
        // Cleared only once the marker has been placed, so the next frame glides unless the target
        // is in view and sets it again.
        record.wasOnScreen = false;
    }

    /// <summary>Walks forward from the target until the walk comes into view; a walk that never does is tried again next frame.</summary>
    private Vector3 Project(OnScreenIndicatorTargetData record, Camera camera, Vector3 p)
    {
        if (record.projectionCalculated)
        {
            return record.projectedPosition;
        }
        Vector3 forward = record.target!.Forward;
        int steps = 0;
        while (steps < MAX_ITERATIONS && IsOffScreen(camera.WorldToViewportPoint(p)))
        {
            p += forward * m_projectionStep;
            steps++;
        }
        record.projectedPosition = p;
        // Only a walk that ended early is cached. One that uses up all the steps is repeated each
        // frame, at up to 1000 camera tests for that target.
        record.projectionCalculated = steps < MAX_ITERATIONS;
        return p;
    }

    private Vector2 AreaSize(float screenW, float screenH)
    {
        RectTransform? rect = GetComponent<RectTransform>();
        Rect parent = rect != null ? rect.ParentRect() : default;
        // A missing or empty parent rectangle falls back to the screen size, which makes the pixel
        // conversion in Position a factor of one and avoids a zero area.
        return parent.Width > 0f && parent.Height > 0f ? new Vector2(parent.Width, parent.Height) : new Vector2(screenW, screenH);
    }

    /// <summary>
    /// When the two buffers fill the area, the clamp limits would cross and Math.Clamp would throw,
    /// so the middle is used: size 80 with buffer 50 gives 40.
    /// </summary>
    private float ClampToArea(float value, float size) =>
        size > 2f * m_edgeBuffer ? Math.Clamp(value, m_edgeBuffer, size - m_edgeBuffer) : size / 2f;

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        Vector3 delta = to - from;
        float length = delta.Length();
        // Lands exactly on the goal once it is within one step, so it cannot overshoot and jitter;
        // the zero test keeps the division from running on no distance.
        return length <= maxStep || length == 0f ? to : from + delta / length * maxStep;
    }

    private static void DestroyMarker(OnScreenIndicatorTargetData record)
    {
        if (record.indicator != null)
        {
            Destroy(record.indicator);
        }
    }
}
