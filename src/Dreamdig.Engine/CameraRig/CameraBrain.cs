using System.Numerics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.CameraRig;

/// <summary>
/// Sits on the real camera and, each frame before drawing, gives it the pose and lens of the live
/// <see cref="VirtualCamera"/>. When the live camera changes, the view eases from where it was to the new
/// camera over <see cref="DefaultBlendTime"/> scaled seconds; the very first camera is taken at once.
/// </summary>
public sealed class CameraBrain : Component
{
    private float m_defaultBlendTime = 0.5f;
    [NonSerialized]
    private VirtualCamera? m_active;
    [NonSerialized]
    private Vector3 m_fromPosition;
    [NonSerialized]
    private Quaternion m_fromRotation = Quaternion.Identity;
    [NonSerialized]
    private float m_fromFieldOfView;
    [NonSerialized]
    private float m_fromNear;
    [NonSerialized]
    private float m_fromFar;
    [NonSerialized]
    private float m_blendElapsed;
    [NonSerialized]
    private float m_blendDuration;

    /// <summary>Seconds (scaled time) a change of live camera takes.</summary>
    public float DefaultBlendTime
    {
        get => m_defaultBlendTime;
        set => m_defaultBlendTime = value;
    }

    /// <summary>The camera this brain drives: the one on its own object.</summary>
    public Camera? OutputCamera => GetComponent<Camera>();

    /// <summary>The live virtual camera (the one being blended to while blending), or null.</summary>
    public VirtualCamera? ActiveVirtualCamera => m_active == null ? null : m_active;

    public bool IsBlending => m_active != null && m_blendElapsed < m_blendDuration;

    protected internal override void OnEnable() => RenderRegistry.Current.Brains.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Brains.Remove(this);

    /// <summary>Picks the live camera and moves the real one; run once per frame by the rig system.</summary>
    internal void UpdateRig(float deltaTime)
    {
        Camera? output = OutputCamera;
        VirtualCamera? best = PickLive(RenderRegistry.Current.VirtualCameras);
        if (output == null || best == null)
        {
            m_active = best;
            return;
        }
        if (best != m_active)
        {
            // Blend only away from a camera that is still live; with none (start, or its stage was unloaded) cut.
            StartBlend(output, m_active == null ? 0f : DefaultBlendTime);
            m_active = best;
        }
        else if (m_blendElapsed < m_blendDuration)
        {
            m_blendElapsed += deltaTime;
        }
        Apply(output, best);
    }

    private static VirtualCamera? PickLive(List<VirtualCamera> cameras)
    {
        VirtualCamera? best = null;
        foreach (VirtualCamera v in cameras)
        {
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationStamp > best.ActivationStamp))
            {
                best = v;
            }
        }
        return best;
    }

    /// <summary>Freezes where the view is now as the start of the blend, so switching mid-blend never jumps.</summary>
    private void StartBlend(Camera output, float duration)
    {
        m_fromPosition = output.Transform.Position;
        m_fromRotation = output.Transform.Rotation;
        m_fromFieldOfView = output.FieldOfView;
        m_fromNear = output.NearClipPlane;
        m_fromFar = output.FarClipPlane;
        m_blendElapsed = 0f;
        m_blendDuration = MathF.Max(0f, duration);
    }

    private void Apply(Camera output, VirtualCamera target)
    {
        Transform to = target.Transform;
        float t = m_blendDuration <= 0f ? 1f : Mathf.Clamp01(m_blendElapsed / m_blendDuration);
        // Ease in and out so the view neither lurches away nor stops dead.
        float w = t * t * (3f - 2f * t);
        output.Transform.Position = FusedMath.Lerp(m_fromPosition, to.Position, w);
        output.Transform.Rotation = Quaternion.Slerp(m_fromRotation, to.Rotation, w);
        output.FieldOfView = Mathf.LerpUnclamped(m_fromFieldOfView, target.Lens.FieldOfView, w);
        output.NearClipPlane = Mathf.LerpUnclamped(m_fromNear, target.Lens.NearClipPlane, w);
        output.FarClipPlane = Mathf.LerpUnclamped(m_fromFar, target.Lens.FarClipPlane, w);
    }
}
