using System.Numerics;
using Dreamdig.Engine;

namespace HXUserInterface;

/// <summary>Spins its object about one axis at <c>m_rotationSpeed</c> degrees a second (a loading wheel, a shine).</summary>
public sealed class ImageRotator : Component
{
    public enum Axis
    {
        z = 0,
        x = 1,
        y = 2,
    }

    public float m_rotationSpeed = 50f;
    public Axis m_axis;

    private Vector3 m_direction;

    protected override void Start() => m_direction = m_axis switch
    {
        Axis.x => Vector3.UnitX,
        Axis.y => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    protected override void Update() => Transform.Rotate(m_direction * (m_rotationSpeed * Time.DeltaTime));
}
