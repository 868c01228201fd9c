using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.CameraRig;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Util;
using HXGameplay;

namespace Dreamdig.Game.Cameras;

/// <summary>
/// Moves the stage's virtual camera (the object it sits on): it stands where the displayed width fills
/// the screen, follows the focus with smoothing and a dead zone inside the stage's movement bounds, and
/// animates the zoom, out when a stage starts and in when a goal is reached.
/// </summary>
public sealed class CameraController : Component
{
    public enum ZoomDirection
    {
        ZOOMING_IN = 0,
        ZOOMING_OUT = 1,
    }

    /// <summary>Seconds the followed focus takes to catch up with the position it is handed.</summary>
    public const float FOCUS_SMOOTH_TIME = 0.2f;

    /// <summary>
    /// The widest window the distance is worked out for: an upright phone. A wider window (a landscape
    /// desktop window) is framed as that phone would be, so it still shows the whole slab rather than a
    /// strip of it, and aspect × field of view never nears the half turn where the distance flips sign.
    /// </summary>
    public const float WIDEST_FRAMING_ASPECT = 9f / 16f;

    [SerializeField] internal Camera? m_camera = null;
    [SerializeField] internal VirtualCamera? m_virtualCamera = null;
    [SerializeField] internal float m_fieldOfView = 60f;
    [SerializeField] internal float m_displayedWidth = 10f;
    [SerializeField] internal float m_zoomYOffset = -1f;
    [SerializeField] internal float m_heightCanSeeAboveTopOfTerrain = 4f;
    [SerializeField] internal Vector2 m_hysteresisRange = Vector2.Zero;
    [SerializeField] internal Vector2 m_cameraFocusOffset = Vector2.Zero;
    [SerializeField] internal float m_zoomInSpeed = 1f;
    [SerializeField] internal float m_zoomOutSpeed = 0.5f;

    [NonSerialized] private Vector3 m_focusPosition;
    [NonSerialized] private Bounds m_movementBounds;
    [NonSerialized] private float m_zPosition;
    [NonSerialized] private float m_initialFOV = 60f;
    [NonSerialized] private float m_targetFOV;
    [NonSerialized] private float m_fovLerp;
    [NonSerialized] private float m_targetfovLerp;
    [NonSerialized] private float m_fovVelocity;
    [NonSerialized] private float m_cameraZoomYOffset;
    [NonSerialized] private ZoomDirection m_zoomDirection = ZoomDirection.ZOOMING_OUT;
    [NonSerialized] private bool m_smoothFocusStarted;
    [NonSerialized] private Vector3 m_smoothedFocusPos;
    [NonSerialized] private Vector3 m_smoothedFocusPosVelocity;

    public Vector3 FocusPosition => m_focusPosition;

    public Bounds MovementBounds => m_movementBounds;

    public ZoomDirection CurrentZoomDirection => m_zoomDirection;

    /// <summary>How far the zoom has gone from the authored field of view (0) to the zoomed one (1).</summary>
    public float FovLerp => m_fovLerp;

    public float ZPosition => m_zPosition;

    public float FieldOfView => m_fieldOfView;

    protected override void Awake()
    {
        if (m_camera == null)
        {
            throw new InvalidOperationException($"CameraController on '{GameObject.HierarchyPath}' has no m_camera");
        }
        if (m_virtualCamera == null)
        {
            throw new InvalidOperationException($"CameraController on '{GameObject.HierarchyPath}' has no m_virtualCamera");
        }
        Runtime.Services.Add(this);
        GameplayEvents.ResetLevel += GameplayEvents_ResetLevel;
        ResetZoom();
        // The brain cuts to its first camera, so the very first frame already shows the opening zoom.
        UpdateZoom(0f);
    }

    protected override void OnDestroy()
    {
        Runtime.Services.Remove(this);
        GameplayEvents.ResetLevel -= GameplayEvents_ResetLevel;
    }

    protected override void Update() => UpdateZoom(Time.DeltaTime);

    public void SetMovementBounds(Bounds bounds) => m_movementBounds = bounds;

    /// <summary>Zooms in to the authored field of view times <paramref name="fovMultiplier"/>.</summary>
    public void ZoomIn(float fovMultiplier)
    {
        m_zoomDirection = ZoomDirection.ZOOMING_IN;
        m_targetfovLerp = 1f;
        m_targetFOV = m_fieldOfView * fovMultiplier;
    }

    /// <summary>Called once a frame with the position to follow; smooths it, filters it and moves the camera.</summary>
    public void SetFocusPosition(Vector3 pos)
    {
        if (!m_smoothFocusStarted)
        {
            m_smoothFocusStarted = true;
            m_smoothedFocusPos = pos;
            m_smoothedFocusPosVelocity = Vector3.Zero;
            // The first position is taken as it is: there is nothing yet to filter it against.
            m_focusPosition = new Vector3(pos.X, pos.Y, m_focusPosition.Z);
        }
        else
        {
            float dt = Time.DeltaTime;
            m_smoothedFocusPos = new Vector3(
                Smoothing.SmoothDamp(m_smoothedFocusPos.X, pos.X, ref m_smoothedFocusPosVelocity.X, FOCUS_SMOOTH_TIME, float.PositiveInfinity, dt),
                Smoothing.SmoothDamp(m_smoothedFocusPos.Y, pos.Y, ref m_smoothedFocusPosVelocity.Y, FOCUS_SMOOTH_TIME, float.PositiveInfinity, dt),
                Smoothing.SmoothDamp(m_smoothedFocusPos.Z, pos.Z, ref m_smoothedFocusPosVelocity.Z, FOCUS_SMOOTH_TIME, float.PositiveInfinity, dt));
        }
        m_focusPosition.Y = DeadZone(m_smoothedFocusPos.Y, m_focusPosition.Y, m_hysteresisRange.Y);
        m_focusPosition.X = DeadZone(m_smoothedFocusPos.X, m_focusPosition.X, m_hysteresisRange.X);
        UpdateCameraPosition();
    }

    /// <summary>
    /// Where the camera comes to rest at the end of a stage's opening zoom, following the focus it has now: at
    /// the authored field of view, inside the movement bounds as that view clamps them. False while it zooms in
    /// on a goal, which is not a view anything is laid out for.
    /// </summary>
    public bool TryGetSettledView(out Vector3 position, out float fieldOfView)
    {
        fieldOfView = m_fieldOfView;
        if (m_zoomDirection != ZoomDirection.ZOOMING_OUT || m_camera == null)
        {
            position = Transform.Position;
            return false;
        }
        Vector2 at = ClampedFocus(m_zPosition * -2f * MathF.Tan(m_fieldOfView * Mathf.DEG_TO_RAD * 0.5f));
        // The opening zoom's height offset runs back to the authored focus offset as it ends.
        position = new Vector3(at.X + m_cameraFocusOffset.X, at.Y + m_cameraFocusOffset.Y, m_zPosition);
        return true;
    }

    /// <summary>Where the camera stands for the stage's framing, worked out from the window's aspect.</summary>
    public static float FramingDistance(float displayedWidth, float fieldOfView, float aspect)
    {
        float framedAspect = MathF.Min(aspect, WIDEST_FRAMING_ASPECT);
        return displayedWidth / (MathF.Tan(framedAspect * fieldOfView * Mathf.DEG_TO_RAD * 0.5f) * -2f);
    }

    private static float DeadZone(float smoothed, float focus, float range)
    {
        float d = smoothed - focus;
        if (d < -range)
        {
            return smoothed + range;
        }
        if (d > range)
        {
            return smoothed - range;
        }
        return focus;
    }

    private void UpdateCameraPosition()
    {
        // Both extents are the ones shown now, so a zoom in on a goal near the bottom of the stage can go
        // down to it, and a resized window is clamped by what it really shows.
        Vector2 at = ClampedFocus(VisibleHeight());
        Transform.Position = new Vector3(at.X + m_cameraFocusOffset.X, at.Y + m_cameraZoomYOffset, m_zPosition);
    }

    /// <summary>The focus held inside the movement bounds for a view <paramref name="height"/> high at the slab.</summary>
    private Vector2 ClampedFocus(float height)
    {
        Vector3 min = m_movementBounds.Min;
        Vector3 max = m_movementBounds.Max;
        float halfW = height * m_camera!.Aspect * 0.5f;
        float left = min.X + halfW;
        float right = max.X - halfW;
        float x = right < left ? (left + right) * 0.5f : Math.Clamp(m_focusPosition.X, left, right);

        float low = min.Y + height * 0.5f;
        float high = max.Y - height * 0.5f + m_heightCanSeeAboveTopOfTerrain;
        float y;
        if (high < low)
        {
            // A stage shorter than the view: choosing either end by the focus would jump the view by their
            // difference whenever the focus crossed it, so hold the middle, as across a narrow stage.
            y = (low + high) * 0.5f;
        }
        else
        {
            y = Math.Clamp(m_focusPosition.Y, low, high);
        }
        return new Vector2(x, y);
    }

    private void UpdateZoom(float deltaTime)
    {
        float smoothTime = m_zoomDirection == ZoomDirection.ZOOMING_IN ? m_zoomInSpeed : m_zoomOutSpeed;
        m_fovLerp = Smoothing.SmoothDamp(m_fovLerp, m_targetfovLerp, ref m_fovVelocity, smoothTime, float.PositiveInfinity, deltaTime);
        float t = Mathf.Clamp01(m_fovLerp);
        m_virtualCamera!.Lens.FieldOfView = m_initialFOV + (m_targetFOV - m_initialFOV) * t;
        float from = m_cameraFocusOffset.Y;
        float to = m_zoomDirection == ZoomDirection.ZOOMING_IN ? m_zoomYOffset : 0f;
        m_cameraZoomYOffset = from + (to - from) * t;
    }

    private void ResetZoom()
    {
        m_smoothFocusStarted = false;
        m_initialFOV = m_targetFOV = m_fieldOfView;
        m_fovVelocity = 0f;
        m_fovLerp = 1f;
        m_targetfovLerp = 0f;
        m_cameraZoomYOffset = 0f;
        RefreshCameraPosition();
        m_zoomDirection = ZoomDirection.ZOOMING_OUT;
        m_targetFOV = m_fieldOfView * 0.5f;
    }

    private void RefreshCameraPosition()
    {
        DebugLog.Log("RefreshCameraPosition");
        m_zPosition = FramingDistance(m_displayedWidth, m_fieldOfView, m_camera!.Aspect);
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, m_zPosition);
        m_initialFOV = m_targetFOV = m_fieldOfView;
    }

    /// <summary>The height the real camera shows at the slab; its width is this times the aspect, in any window.</summary>
    private float VisibleHeight() => m_zPosition * -2f * MathF.Tan(m_camera!.FieldOfView * Mathf.DEG_TO_RAD * 0.5f);

    private void GameplayEvents_ResetLevel() => ResetZoom();
}
