using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// A force-limited pin (pulling a body's centre to a point) and drive (turning it to an orientation relative to a
/// parent body, or to the world) solved with the contacts, so a pinned body pushed into a wall stops at the wall.
/// Both start with no strength; the owner sets targets and limits each step. Jitter2 wakes a constraint's bodies
/// whenever one of its settings is written, so a setting that has not really changed is left alone: otherwise a
/// ragdoll lying still would be woken every step and never sleep.
/// </summary>
internal sealed class BodyServos
{
    /// <summary>Targets closer than this (world units) to the current one count as unchanged.</summary>
    private const float SAME_POINT = 1e-5f;
    /// <summary>Orientations whose quaternions agree this closely (|dot|) count as unchanged.</summary>
    private const float SAME_TURN = 1f - 1e-7f;
    /// <summary>Strength limits within this fraction of the current one count as unchanged.</summary>
    private const float SAME_LIMIT = 1e-3f;

    private readonly World m_world;
    private readonly LinearServo m_pin;
    private readonly AngularServo m_drive;

    private BodyServos(PhysicsBody body, PhysicsBody? parent)
    {
        Body = body;
        Parent = parent;
        m_world = body.Scene.World;
        JRigidBody jb = body.Body;
        m_pin = m_world.CreateConstraint<LinearServo>(m_world.NullBody, jb);
        m_pin.Initialize(jb.Position, jb.Position);
        m_pin.MaximumForce = 0f;
        m_drive = m_world.CreateConstraint<AngularServo>(parent?.Body ?? m_world.NullBody, jb);
        m_drive.Initialize();
        m_drive.MaximumTorque = 0f;
    }

    public PhysicsBody Body { get; }

    public PhysicsBody? Parent { get; }

    /// <summary>False once the world dropped either constraint (a body removed under it).</summary>
    public bool IsValid => m_pin.IsValid && m_drive.IsValid;

    /// <summary>Where the pin pulls the body's centre of mass, in world space.</summary>
    public Vector3 PinTarget
    {
        get => m_pin.Anchor1.ToNumerics();
        set
        {
            if (Vector3.DistanceSquared(PinTarget, value) > SAME_POINT * SAME_POINT)
            {
                m_pin.Anchor1 = value.ToJitter();
            }
        }
    }

    public float PinMaximumForce
    {
        set
        {
            if (!Same(m_pin.MaximumForce, value))
            {
                m_pin.MaximumForce = value;
            }
        }
    }

    /// <summary>The body's orientation the drive turns it to, relative to the parent (the world without one).</summary>
    public Quaternion DriveTarget
    {
        set
        {
            if (MathF.Abs(Quaternion.Dot(m_drive.TargetRelativeOrientation.ToNumerics(), value)) < SAME_TURN)
            {
                m_drive.TargetRelativeOrientation = value.ToJitter();
            }
        }
    }

    public float DriveMaximumTorque
    {
        set
        {
            if (!Same(m_drive.MaximumTorque, value))
            {
                m_drive.MaximumTorque = value;
            }
        }
    }

    /// <summary>The body's centre of mass now, in world space.</summary>
    public Vector3 BodyCenter => Body.Body.Position.ToNumerics();

    private static bool Same(float current, float value) => MathF.Abs(value - current) <= SAME_LIMIT * MathF.Abs(current) && (current == 0f) == (value == 0f);

    public static BodyServos Create(PhysicsBody body, PhysicsBody? parent) => new(body, parent);

    /// <summary>Takes both constraints out of the world.</summary>
    public void Remove()
    {
        if (m_pin.IsValid)
        {
            m_world.Remove(m_pin);
        }
        if (m_drive.IsValid)
        {
            m_world.Remove(m_drive);
        }
    }
}
