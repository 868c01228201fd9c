using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Util;

/// <summary>
/// Turns to face the main camera after every per-frame update; optionally faces along the view instead of at
/// the camera, flips its forward axis, and keeps a constant size on screen.
/// </summary>
public sealed class Billboard : Component
{
    public const float HANDLE_PIXELS = 80f;
    public const float NO_CAMERA_HANDLE_SIZE = 20f;

    public bool m_flipForward;
    public bool m_faceToCameraPlane;
    public bool m_useHandleSize;
    public float m_handleSizeScale = 1f;

    /// <summary>
    /// The world size that shows as <see cref="HANDLE_PIXELS"/> pixels at <paramref name="position"/>: 80 over the
    /// pixel distance between that point and one unit to the camera's right of it.
    /// </summary>
    public static float HandleSize(Vector3 position, Camera? camera)
    {
        if (camera == null)
        {
            return NO_CAMERA_HANDLE_SIZE;
        }
        Vector3 a = camera.WorldToScreenPoint(position);
        Vector3 b = camera.WorldToScreenPoint(position + camera.Transform.Right);
        float pixels = new Vector2(b.X - a.X, b.Y - a.Y).Length();
        return HANDLE_PIXELS / MathF.Max(pixels, 0.0001f);
    }

    protected override void LateUpdate()
    {
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            if (m_useHandleSize)
            {
                Transform.LocalScale = Vector3.One * (NO_CAMERA_HANDLE_SIZE * m_handleSizeScale);
            }
            return;
        }
        Vector3 eye = camera.Transform.Position;
        Vector3 target = eye;
        if (m_faceToCameraPlane)
        {
            // The own position moved along the view axis onto the camera's plane: faces along the view.
            Vector3 forward = camera.Transform.Forward;
            target = Transform.Position - forward * Vector3.Dot(Transform.Position - eye, forward);
        }
        if (target != Transform.Position)
        {
            Transform.LookAt(target, camera.Transform.Up);
        }
        if (m_flipForward)
        {
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }
        if (m_useHandleSize)
        {
            Transform.LocalScale = Vector3.One * (HandleSize(Transform.Position, camera) * m_handleSizeScale);
        }
    }
}
