namespace Dreamdig.Engine.CameraRig;

/// <summary>The optics a virtual camera asks of the real camera; writable at any time.</summary>
[Serializable]
public sealed class LensSettings
{
    private float m_fieldOfView = 60f;
    private float m_nearClipPlane = 0.3f;
    private float m_farClipPlane = 1000f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => m_fieldOfView;
        set => m_fieldOfView = value;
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
}
