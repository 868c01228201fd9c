namespace Dreamdig.Engine.Rendering;

/// <summary>Where particles are born and which way they start to move.</summary>
[Serializable]
public sealed class ParticleShapeModule
{
    private bool m_enabled = true;
    private ParticleShapeType m_shapeType = ParticleShapeType.CONE;
    private float m_angle = 25f;
    private float m_radius = 1f;

    public bool Enabled
    {
        get => m_enabled;
        set => m_enabled = value;
    }

    public ParticleShapeType ShapeType
    {
        get => m_shapeType;
        set => m_shapeType = value;
    }

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Angle
    {
        get => m_angle;
        set => m_angle = value;
    }

    public float Radius
    {
        get => m_radius;
        set => m_radius = value;
    }
}
