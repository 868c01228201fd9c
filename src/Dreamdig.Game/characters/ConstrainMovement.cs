using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Characters;

/// <summary>
/// Holds chosen axes of a body still: frozen rotation axes are turned back to zero and frozen position axes
/// kept where the object started, through the physics step's moves so the body still pushes what it meets.
/// </summary>
public sealed class ConstrainMovement : Component
{
    [SerializeField] internal bool m_freezePositionX = false;
    [SerializeField] internal bool m_freezePositionY = false;
    [SerializeField] internal bool m_freezePositionZ = false;
    [SerializeField] internal bool m_freezeRotationX = false;
    [SerializeField] internal bool m_freezeRotationY = false;
    [SerializeField] internal bool m_freezeRotationZ = false;
    [SerializeField] internal Rigidbody? m_rigidbody = null;
    [NonSerialized] internal Vector3 m_initialPosition;

    protected override void Start() => m_initialPosition = Transform.LocalPosition;

    protected override void Update()
    {
        if (m_rigidbody == null)
        {
            return;
        }
        Vector3 euler = Transform.LocalEulerAngles;
        euler = new Vector3(m_freezeRotationX ? 0f : euler.X, m_freezeRotationY ? 0f : euler.Y, m_freezeRotationZ ? 0f : euler.Z);
        m_rigidbody.MoveRotation(Quat.Euler(euler));
        // The velocity along a frozen axis goes too, or the body would drift a step's worth each frame.
        Vector3 v = m_rigidbody.Velocity;
        m_rigidbody.Velocity = new Vector3(m_freezePositionX ? 0f : v.X, m_freezePositionY ? 0f : v.Y, m_freezePositionZ ? 0f : v.Z);
        Vector3 p = m_rigidbody.Position;
        m_rigidbody.MovePosition(new Vector3(
            m_freezePositionX ? m_initialPosition.X : p.X,
            m_freezePositionY ? m_initialPosition.Y : p.Y,
            m_freezePositionZ ? m_initialPosition.Z : p.Z));
    }
}
