using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Puts its object under physics: gravity, forces, contacts and joints move it, and the simulated pose
/// is written back to the transform after every physics step. Writing the transform teleports the body.
/// Colliders on the object and on children without a body of their own give it shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private float m_mass = 1f;
    private float m_drag;
    private float m_angularDrag = 0.05f;
    private float m_maxAngularVelocity = 50f;
    private bool m_useGravity = true;
    private bool m_isKinematic;
    private RigidbodyConstraints m_constraints;
    [NonSerialized]
    private Vector3 m_velocity;
    [NonSerialized]
    private Vector3 m_angularVelocity;

    [NonSerialized]
    internal PhysicsBody? m_body;

    // Pending changes for the next step, kept per mode so the step length applies when it is known.
    [NonSerialized]
    internal Vector3 m_pendingForce;
    [NonSerialized]
    internal Vector3 m_pendingAcceleration;
    [NonSerialized]
    internal Vector3 m_pendingImpulse;
    [NonSerialized]
    internal Vector3 m_pendingVelocityChange;
    [NonSerialized]
    internal Vector3 m_pendingTorque;
    [NonSerialized]
    internal Vector3 m_pendingAngularAcceleration;
    [NonSerialized]
    internal Vector3 m_pendingAngularImpulse;
    [NonSerialized]
    internal Vector3 m_pendingAngularVelocityChange;
    [NonSerialized]
    internal bool m_hasPending;
    [NonSerialized]
    internal Vector3? m_movePosition;
    [NonSerialized]
    internal Quaternion? m_moveRotation;
    [NonSerialized]
    internal bool m_movedThisStep;

    public float Mass
    {
        get => m_mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            }
            m_mass = value;
            m_body?.ApplyMass(value);
        }
    }

    /// <summary>Linear drag: every step the velocity is scaled by 1 / (1 + drag × step).</summary>
    public float Drag
    {
        get => m_drag;
        set => m_drag = Math.Max(0f, value);
    }

    /// <summary>Angular drag, with the same law as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => m_angularDrag;
        set => m_angularDrag = Math.Max(0f, value);
    }

    /// <summary>Angular speed cap in radians per second; keeps thin bones from spinning up without bound.</summary>
    public float MaxAngularVelocity
    {
        get => m_maxAngularVelocity;
        set => m_maxAngularVelocity = Math.Max(0f, value);
    }

    /// <summary>
    /// Always use continuous collision. Without it a body switches to continuous collision by itself in
    /// steps where it moves further than a quarter of its thinnest extent.
    /// </summary>
    public bool ContinuousCollision { get; set; }

    public bool UseGravity
    {
        get => m_useGravity;
        set => m_useGravity = value;
    }

    /// <summary>A kinematic body ignores forces and contacts; it moves only when told (transform, MovePosition).</summary>
    public bool IsKinematic
    {
        get => m_isKinematic;
        set
        {
            if (m_isKinematic == value)
            {
                return;
            }
            m_isKinematic = value;
            if (m_body != null)
            {
                Vector3 v = Velocity, w = AngularVelocity;
                m_body.Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    m_body.Body.Velocity = JVector.Zero;
                    m_body.Body.AngularVelocity = JVector.Zero;
                }
                else
                {
                    m_body.Body.Velocity = v.ToJitter();
                    m_body.Body.AngularVelocity = w.ToJitter();
                    m_body.Body.SetActivationState(true);
                }
                m_body.ShapesDirty = true;
                m_body.Scene.MarkBodyChanged(m_body);
            }
        }
    }

    /// <summary>World axes along or about which the body may not move; may be changed at any time.</summary>
    public RigidbodyConstraints Constraints
    {
        get => m_constraints;
        set
        {
            m_constraints = value;
            if (m_body != null)
            {
                m_body.Body.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    public Vector3 Velocity
    {
        get => m_body != null ? m_body.Body.Velocity.ToNumerics() : m_velocity;
        set
        {
            CheckFinite(value, nameof(Velocity));
            m_velocity = value;
            if (m_body != null)
            {
                m_body.Body.Velocity = value.ToJitter();
                if (value != Vector3.Zero && !m_isKinematic)
                {
                    m_body.Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => m_body != null ? m_body.Body.AngularVelocity.ToNumerics() : m_angularVelocity;
        set
        {
            CheckFinite(value, nameof(AngularVelocity));
            m_angularVelocity = value;
            if (m_body != null)
            {
                m_body.Body.AngularVelocity = value.ToJitter();
                if (value != Vector3.Zero && !m_isKinematic)
                {
                    m_body.Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>The body's pose (its transform's position). Setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => m_body != null ? m_body.WorldPosition : Transform.Position;
        set
        {
            CheckFinite(value, nameof(Position));
            Transform.Position = value;
            PhysicsScene.Current?.TeleportFromTransform(this);
        }
    }

    public Quaternion Rotation
    {
        get => m_body != null ? m_body.WorldRotation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            PhysicsScene.Current?.TeleportFromTransform(this);
        }
    }

    /// <summary>Centre of mass in the object's unscaled local frame, from the colliders' volumes.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            PhysicsScene.Current?.Flush();
            return m_body?.CenterOfMass ?? Vector3.Zero;
        }
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            PhysicsScene.Current?.Flush();
            return m_body != null ? m_body.Body.Position.ToNumerics() : Transform.Position;
        }
    }

    public bool IsSleeping => m_body != null && !m_body.Body.IsActive;

    public void Sleep() => m_body?.Body.SetActivationState(false);

    public void WakeUp()
    {
        if (m_body != null && !m_isKinematic)
        {
            m_body.Body.SetActivationState(true);
        }
    }

    /// <summary>Velocity of the body's material at a world point (linear plus angular part).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        Vector3 com = WorldCenterOfMass;
        return Velocity + Vector3.Cross(AngularVelocity, worldPoint - com);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.FORCE)
    {
        if (m_isKinematic || !IsUsable(force))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.FORCE:
                m_pendingForce += force;
                break;
            case ForceMode.ACCELERATION:
                m_pendingAcceleration += force;
                break;
            case ForceMode.IMPULSE:
                m_pendingImpulse += force;
                break;
            default:
                m_pendingVelocityChange += force;
                break;
        }
        m_hasPending = true;
        WakeUp();
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.FORCE) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Torque about the centre of mass, in world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.FORCE)
    {
        if (m_isKinematic || !IsUsable(torque))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.FORCE:
                m_pendingTorque += torque;
                break;
            case ForceMode.ACCELERATION:
                m_pendingAngularAcceleration += torque;
                break;
            case ForceMode.IMPULSE:
                m_pendingAngularImpulse += torque;
                break;
            default:
                m_pendingAngularVelocityChange += torque;
                break;
        }
        m_hasPending = true;
        WakeUp();
    }

    /// <summary>A force applied at a world point: the linear part plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.FORCE)
    {
        if (m_isKinematic || !IsUsable(force) || !IsUsable(position))
        {
            return;
        }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Pushes the body away from an explosion. The push points from the explosion centre, lowered by
    /// <paramref name="upwardsModifier"/>, towards the centre of mass; its strength falls linearly from
    /// <paramref name="explosionForce"/> at the centre to 0 at <paramref name="explosionRadius"/> (a radius of 0 means no falloff).
    /// A body further away than the radius is not pushed.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.FORCE)
    {
        Vector3 com = WorldCenterOfMass;
        float distance = Vector3.Distance(com, explosionPosition);
        float strength = explosionForce;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius)
            {
                return;
            }
            strength *= 1f - distance / explosionRadius;
        }
        Vector3 from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        Vector3 direction = com - from;
        float length = direction.Length();
        direction = length > 1e-6f ? direction / length : Vector3.UnitY;
        AddForce(direction * strength, mode);
    }

    /// <summary>Moves the body to a position during the next step; a kinematic body pushes what it meets on the way, a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        CheckFinite(position, nameof(MovePosition));
        m_movePosition = position;
    }

    /// <summary>Turns the body to a rotation during the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        m_moveRotation = Quaternion.Normalize(rotation);
    }

    protected internal override void OnEnable()
    {
        PhysicsScene.RequireCurrent().AddRigidbody(this);
    }

    protected internal override void OnDisable()
    {
        PhysicsScene.Current?.RemoveRigidbody(this);
    }

    /// <summary>Applies the settings kept while the body was out of the world.</summary>
    internal void ConfigureNewBody(PhysicsBody body)
    {
        m_body = body;
        body.Body.MotionType = m_isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Body.AllowedMotion = ToMotionAxes(m_constraints);
        body.Body.Velocity = m_velocity.ToJitter();
        body.Body.AngularVelocity = m_angularVelocity.ToJitter();
        body.ApplyMass(m_mass);
    }

    /// <summary>Keeps the last velocities so a body that leaves and re-enters the world resumes them.</summary>
    internal void ForgetBody()
    {
        if (m_body != null)
        {
            m_velocity = m_body.Body.Velocity.ToNumerics();
            m_angularVelocity = m_body.Body.AngularVelocity.ToNumerics();
        }
        m_body = null;
        ClearPending();
    }

    internal void ClearPending()
    {
        m_pendingForce = m_pendingAcceleration = m_pendingImpulse = m_pendingVelocityChange = Vector3.Zero;
        m_pendingTorque = m_pendingAngularAcceleration = m_pendingAngularImpulse = m_pendingAngularVelocityChange = Vector3.Zero;
        m_hasPending = false;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FREEZE_POSITION_X) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FREEZE_POSITION_Y) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FREEZE_POSITION_Z) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FREEZE_ROTATION_X) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FREEZE_ROTATION_Y) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FREEZE_ROTATION_Z) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private static bool IsUsable(Vector3 v) => PhysicsConvert.IsFinite(v);

    private static void CheckFinite(Vector3 v, string what)
    {
        if (!PhysicsConvert.IsFinite(v))
        {
            throw new ArgumentException($"{what} must be finite, got {v}");
        }
    }
}
