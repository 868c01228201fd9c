using System.Numerics;

namespace Dreamdig.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+z) axis. Screen points are pixels with
/// (0, 0) at the bottom left, as <see cref="Input.MousePosition"/> reports them; viewport points
/// run from (0, 0) bottom left to (1, 1) top right; the z of both is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    private float m_fieldOfView = 60f;
    private float m_nearClipPlane = 0.3f;
    private float m_farClipPlane = 1000f;
    private Color m_backgroundColor = new(0.19f, 0.3f, 0.47f);
    private float m_depth;
    private bool m_clearBackground = true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => m_fieldOfView;
        set => m_fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    public float NearClipPlane
    {
        get => m_nearClipPlane;
        set => m_nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => m_farClipPlane;
        set => m_farClipPlane = value;
    }

    public Color BackgroundColor
    {
        get => m_backgroundColor;
        set => m_backgroundColor = value;
    }

    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth
    {
        get => m_depth;
        set => m_depth = value;
    }

    /// <summary>The first camera drawn clears the screen to its background colour when this is set.</summary>
    public bool ClearBackground
    {
        get => m_clearBackground;
        set => m_clearBackground = value;
    }

    /// <summary>When set, the camera draws into this image instead of the screen, at its size.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, Screen.Width);

    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, Screen.Height);

    /// <summary>Width over height of the window (or of the target texture).</summary>
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>The enabled camera tagged "MainCamera" (the first one enabled), or null.</summary>
    public static Camera? Main
    {
        get
        {
            List<Camera> cameras = RenderRegistry.Current.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag(MAIN_CAMERA_TAG))
                {
                    return cameras[i];
                }
            }
            return null;
        }
    }

    /// <summary>World to camera space: x right, y up, z forward, in world units (scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4 cameraToWorld = FusedMath.Multiply(Matrix4x4.CreateFromQuaternion(Transform.Rotation), Matrix4x4.CreateTranslation(Transform.Position));
            FusedMath.Invert(cameraToWorld, out Matrix4x4 worldToCamera);
            return worldToCamera;
        }
    }

    /// <summary>
    /// Camera space to clip space for row vectors, with w = camera-space z and depth in [-1, 1] between the
    /// near and far planes (the OpenGL range).
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / TanHalfFov;
            float n = m_nearClipPlane;
            float far = m_farClipPlane;
            return new Matrix4x4
            {
                M11 = f / Aspect,
                M22 = f,
                M33 = (far + n) / (far - n),
                M34 = 1f,
                M43 = -2f * far * n / (far - n),
            };
        }
    }

    private float TanHalfFov => MathF.Tan(m_fieldOfView * Mathf.DEG_TO_RAD * 0.5f);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = FusedMath.Transform(world, WorldToCameraMatrix);
        // A point level with the camera has no projection; keep it finite and let z tell callers where it is.
        float depth = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        float ndcX = local.X / (depth * TanHalfFov * Aspect);
        float ndcY = local.Y / (depth * TanHalfFov);
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 direction = ViewportDirection(viewport.X, viewport.Y);
        return Transform.Position + Vector3.Transform(direction * viewport.Z, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen point (z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 direction = Vector3.Transform(ViewportDirection(viewport.X, viewport.Y), Transform.Rotation);
        return new Ray(Transform.Position + direction * m_nearClipPlane, direction);
    }

    /// <summary>True when any part of the box lies inside the view frustum.</summary>
    public bool IsVisible(Bounds bounds) => FrustumTest.Intersects(FusedMath.Multiply(WorldToCameraMatrix, ProjectionMatrix), bounds);

    protected internal override void OnEnable() => RenderRegistry.Current.Cameras.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Cameras.Remove(this);

    /// <summary>Camera-space point at depth 1 through viewport (x, y).</summary>
    private Vector3 ViewportDirection(float x, float y)
        => new((x * 2f - 1f) * TanHalfFov * Aspect, (y * 2f - 1f) * TanHalfFov, 1f);
}
