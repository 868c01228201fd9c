using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Devices;

/// <summary>
/// Takes over a swinging body once the catch point rises past a height: from then on the body is kept on a
/// circle to the left of the catch, tilting as it rises, until it locks at 85 % of the radius above that
/// height. It moves through the physics step, so whatever rides the body is carried along.
/// </summary>
public sealed class Catch : Component
{
    public const float LOCK_FRACTION = 0.85f;

    [SerializeField] internal Rigidbody? m_rigidbody = null;
    [SerializeField] internal float m_maxYCoord = 0f;
    [NonSerialized] internal bool m_triggered;
    [NonSerialized] internal float m_lockedXCoord;
    [NonSerialized] internal float m_radius;
    [NonSerialized] internal float m_catchAngle;

    public bool Triggered => m_triggered;

    protected override void Update()
    {
        if (m_rigidbody == null)
        {
            return;
        }
        if (m_triggered)
        {
            PositionBody();
        }
        else
        {
            CheckForCatch();
        }
    }

    private void CheckForCatch()
    {
        Vector3 position = Transform.Position;
        if (!(position.Y > m_maxYCoord))
        {
            return;
        }
        m_triggered = true;
        m_rigidbody!.Constraints |= RigidbodyConstraints.FREEZE_POSITION_X | RigidbodyConstraints.FREEZE_ROTATION_Z;
        m_lockedXCoord = position.X;
        Vector3 body = m_rigidbody.Position;
        float dx = position.X - body.X, dy = position.Y - body.Y;
        m_radius = MathF.Sqrt(dx * dx + dy * dy);
        m_catchAngle = MathF.Atan2(dy, dx);
    }

    private void PositionBody()
    {
        Rigidbody body = m_rigidbody!;
        Vector3 position = body.Position;
        // A distance, so a body below the catch height is placed as far above it.
        float c = MathF.Abs(position.Y - m_maxYCoord);
        if (position.Y < m_maxYCoord && body.Velocity.Y < 0f)
        {
            // Put back up to the mirror height, a body falling onto the catch would keep its fall and come
            // back through it harder every step; the catch holds it instead.
            body.Velocity = new Vector3(body.Velocity.X, 0f, body.Velocity.Z);
        }
        if (c >= LOCK_FRACTION * m_radius)
        {
            FreezePlatform();
            c = LOCK_FRACTION * m_radius;
        }
        float x = m_lockedXCoord - MathF.Sqrt(MathF.Max(m_radius * m_radius - c * c, 0f));
        body.MovePosition(new Vector3(x, m_maxYCoord + c, position.Z));
        Vector3 euler = Quat.ToEuler(body.Rotation);
        float tilt = m_radius > 0f ? -(MathF.Asin(Math.Clamp(c / m_radius, -1f, 1f)) + m_catchAngle) * Mathf.RAD_TO_DEG : 0f;
        body.MoveRotation(Quat.Euler(euler.X, euler.Y, tilt));
    }

    public void FreezePlatform()
    {
        if (m_rigidbody != null)
        {
            m_rigidbody.Constraints = RigidbodyConstraints.FREEZE_ALL;
        }
    }
}
