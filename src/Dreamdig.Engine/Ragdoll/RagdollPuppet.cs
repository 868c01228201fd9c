using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Ragdoll;

/// <summary>
/// A ragdoll whose bodies follow an animated target skeleton. Each step, inside the physics step:
/// <list type="bullet">
/// <item>pins pull every body's centre of mass towards its bone (<see cref="PinWeight"/>: 0 is a free
/// ragdoll, 1 glues it to the pose); a pin weakens with the square of its distance from the bone, so a
/// ragdoll far from its target is not dragged across the level;</item>
/// <item>muscles turn each body towards its bone's rotation relative to its parent body
/// (<see cref="MuscleWeight"/> scales their torque);</item>
/// <item>in <see cref="PuppetMode.KINEMATIC"/> the bodies are moved onto the pose exactly;</item>
/// <item>in <see cref="PuppetState.FROZEN"/> they hold still, and are placed on the pose at rest when the
/// state returns to alive.</item>
/// </list>
/// Pins and muscles are force-limited servos (the physics world's <see cref="BodyServos"/>), solved with the contacts, so a body pinned into a
/// wall presses on it with a bounded force instead of tunnelling or blowing up.
/// </summary>
public sealed class RagdollPuppet : PhysicsStepComponent
{
    private List<PuppetMuscle> m_muscles = new();
    private float m_pinWeight = 1f;
    private float m_muscleWeight = 1f;
    private float m_pinStrength = 60f;
    private float m_muscleStrength = 20f;
    private float m_pinDistanceFalloff = 5f;
    private bool m_internalCollisions;
    private PuppetMode m_mode = PuppetMode.ACTIVE;
    private PuppetState m_state = PuppetState.ALIVE;

    [NonSerialized]
    private PuppetState m_appliedState = PuppetState.ALIVE;
    [NonSerialized]
    private PuppetMode m_appliedMode = PuppetMode.ACTIVE;
    [NonSerialized]
    private bool m_started;

    public List<PuppetMuscle> Muscles => m_muscles;

    /// <summary>0 (free ragdoll) to 1 (held on the animated pose).</summary>
    public float PinWeight
    {
        get => m_pinWeight;
        set => m_pinWeight = Clamp01(value);
    }

    /// <summary>0 (limp) to 1 (full muscle torque towards the animated pose).</summary>
    public float MuscleWeight
    {
        get => m_muscleWeight;
        set => m_muscleWeight = Clamp01(value);
    }

    /// <summary>Pin force at weight 1, per unit of body mass (an acceleration): 60 holds a body against six times gravity.</summary>
    public float PinStrength
    {
        get => m_pinStrength;
        set => m_pinStrength = MathF.Max(0f, value);
    }

    /// <summary>Muscle torque at weight 1, per unit of body mass.</summary>
    public float MuscleStrength
    {
        get => m_muscleStrength;
        set => m_muscleStrength = MathF.Max(0f, value);
    }

    /// <summary>Pin force is divided by 1 + falloff × distance².</summary>
    public float PinDistanceFalloff
    {
        get => m_pinDistanceFalloff;
        set => m_pinDistanceFalloff = MathF.Max(0f, value);
    }

    /// <summary>Whether the puppet's own bodies collide with each other (jointed neighbours never do).</summary>
    public bool InternalCollisions
    {
        get => m_internalCollisions;
        set
        {
            m_internalCollisions = value;
            if (m_started)
            {
                ApplyInternalCollisions();
            }
        }
    }

    public PuppetMode Mode
    {
        get => m_mode;
        set => m_mode = value;
    }

    public PuppetState State
    {
        get => m_state;
        set => m_state = value;
    }

    /// <summary>Adds a body that follows <paramref name="target"/>; its current pose relative to the bone is the pose it is held in.</summary>
    public PuppetMuscle AddMuscle(Rigidbody rigidbody, Transform target)
    {
        var muscle = new PuppetMuscle { m_rigidbody = rigidbody, m_target = target };
        m_muscles.Add(muscle);
        Calibrate(muscle);
        return muscle;
    }

    /// <summary>Places every body on its bone's pose at rest (a teleport).</summary>
    public void TeleportToTarget()
    {
        foreach (PuppetMuscle muscle in m_muscles)
        {
            if (!IsUsable(muscle))
            {
                continue;
            }
            Rigidbody rb = muscle.m_rigidbody!;
            rb.Position = muscle.TargetPosition;
            rb.Rotation = muscle.TargetRotation;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    private protected override void ReleasePhysics() => RemoveServos();

    private protected override void BeforeStepping(float dt)
    {
        if (!m_started)
        {
            m_started = true;
            // Authored muscles take their held pose from the scene as it starts.
            foreach (PuppetMuscle muscle in m_muscles)
            {
                if (!muscle.m_calibrated)
                {
                    Calibrate(muscle);
                }
            }
            ApplyInternalCollisions();
        }

        if (m_state == PuppetState.FROZEN)
        {
            if (m_appliedState != PuppetState.FROZEN)
            {
                Freeze();
            }
            m_appliedState = PuppetState.FROZEN;
            return;
        }
        if (m_appliedState == PuppetState.FROZEN)
        {
            m_appliedState = PuppetState.ALIVE;
            TeleportToTarget();
            m_appliedMode = m_mode == PuppetMode.ACTIVE ? PuppetMode.KINEMATIC : PuppetMode.ACTIVE;
        }

        if (m_mode != m_appliedMode)
        {
            SetKinematic(m_mode == PuppetMode.KINEMATIC);
            m_appliedMode = m_mode;
        }
        if (m_mode == PuppetMode.KINEMATIC)
        {
            FollowExactly();
        }
        else
        {
            Drive();
        }
    }

    private static void Calibrate(PuppetMuscle muscle)
    {
        if (!muscle.m_rigidbody || muscle.m_target == null)
        {
            return;
        }
        Transform body = muscle.m_rigidbody!.Transform;
        Transform bone = muscle.m_target!;
        Quaternion inverse = Quaternion.Inverse(bone.Rotation);
        muscle.m_positionOffset = Vector3.Transform(body.Position - bone.Position, inverse);
        muscle.m_rotationOffset = Quaternion.Normalize(inverse * body.Rotation);
        muscle.m_parent = muscle.m_rigidbody.GetComponent<Physics.Joint>()?.ConnectedBody;
        muscle.m_calibrated = true;
    }

    private void Freeze()
    {
        foreach (PuppetMuscle muscle in m_muscles)
        {
            if (!IsUsable(muscle))
            {
                continue;
            }
            Rigidbody rb = muscle.m_rigidbody!;
            rb.IsKinematic = true;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    private void SetKinematic(bool kinematic)
    {
        foreach (PuppetMuscle muscle in m_muscles)
        {
            if (IsUsable(muscle))
            {
                muscle.m_rigidbody!.IsKinematic = kinematic;
            }
        }
    }

    private void FollowExactly()
    {
        foreach (PuppetMuscle muscle in m_muscles)
        {
            if (!IsUsable(muscle))
            {
                continue;
            }
            muscle.m_rigidbody!.MovePosition(muscle.TargetPosition);
            muscle.m_rigidbody.MoveRotation(muscle.TargetRotation);
        }
    }

    private void Drive()
    {
        bool targetsMoved = false;
        foreach (PuppetMuscle muscle in m_muscles)
        {
            if (!IsUsable(muscle))
            {
                continue;
            }
            PhysicsBody? body = muscle.m_rigidbody!.m_body;
            PhysicsBody? parent = muscle.m_parent != null ? muscle.m_parent.m_body : null;
            if (body == null)
            {
                continue;
            }
            EnsureServos(muscle, body, parent);
            targetsMoved |= UpdatePin(muscle, body);
            UpdateDrive(muscle, body, parent);
        }
        if (targetsMoved)
        {
            foreach (PuppetMuscle muscle in m_muscles)
            {
                if (IsUsable(muscle) && (m_pinWeight > 0f || m_muscleWeight > 0f))
                {
                    muscle.m_rigidbody!.WakeUp();
                }
            }
        }
    }

    /// <summary>Returns whether the pin's target moved since the last step, so a sleeping puppet wakes to follow.</summary>
    private bool UpdatePin(PuppetMuscle muscle, PhysicsBody body)
    {
        BodyServos servos = muscle.m_servos!;
        Quaternion rotation = muscle.TargetRotation;
        Vector3 targetCenter = muscle.TargetPosition + Vector3.Transform(body.CenterOfMass, rotation);
        Vector3 previous = servos.PinTarget;
        servos.PinTarget = targetCenter;
        float distanceSq = Vector3.DistanceSquared(targetCenter, servos.BodyCenter);
        float weight = m_pinWeight * muscle.m_pinWeightMultiplier / (1f + m_pinDistanceFalloff * distanceSq);
        servos.PinMaximumForce = weight * m_pinStrength * muscle.m_rigidbody!.Mass;
        return Vector3.DistanceSquared(previous, targetCenter) > 1e-10f;
    }

    private void UpdateDrive(PuppetMuscle muscle, PhysicsBody body, PhysicsBody? parent)
    {
        BodyServos servos = muscle.m_servos!;
        Quaternion target = muscle.TargetRotation;
        float weight;
        if (parent != null)
        {
            PuppetMuscle? parentMuscle = FindMuscle(muscle.m_parent!);
            Quaternion parentTarget = parentMuscle != null ? parentMuscle.TargetRotation : parent.WorldRotation;
            servos.DriveTarget = Quaternion.Normalize(Quaternion.Inverse(parentTarget) * target);
            weight = m_muscleWeight * muscle.m_muscleWeightMultiplier;
        }
        else
        {
            // The root has no parent body: it is held upright by the pin weight instead.
            servos.DriveTarget = target;
            float distanceSq = Vector3.DistanceSquared(muscle.TargetPosition, body.WorldPosition);
            weight = m_pinWeight * muscle.m_pinWeightMultiplier / (1f + m_pinDistanceFalloff * distanceSq);
        }
        servos.DriveMaximumTorque = weight * m_muscleStrength * muscle.m_rigidbody!.Mass;
    }

    private void EnsureServos(PuppetMuscle muscle, PhysicsBody body, PhysicsBody? parent)
    {
        BodyServos? servos = muscle.m_servos;
        if (servos != null && servos.IsValid && ReferenceEquals(servos.Body, body) && ReferenceEquals(servos.Parent, parent))
        {
            return;
        }
        RemoveServos(muscle);
        muscle.m_servos = BodyServos.Create(body, parent);
    }

    private void RemoveServos()
    {
        foreach (PuppetMuscle muscle in m_muscles)
        {
            RemoveServos(muscle);
        }
    }

    private static void RemoveServos(PuppetMuscle muscle)
    {
        muscle.m_servos?.Remove();
        muscle.m_servos = null;
    }

    private void ApplyInternalCollisions()
    {
        PhysicsScene? scene = StepScene;
        if (scene == null)
        {
            return;
        }
        var colliders = new List<Collider>();
        foreach (PuppetMuscle muscle in m_muscles)
        {
            if (muscle.m_rigidbody != null)
            {
                colliders.AddRange(muscle.m_rigidbody.GetComponentsInChildren<Collider>(true));
            }
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            for (int j = i + 1; j < colliders.Count; j++)
            {
                if (!ReferenceEquals(colliders[i], colliders[j]))
                {
                    scene.IgnoreCollision(colliders[i], colliders[j], !m_internalCollisions);
                }
            }
        }
    }

    private PuppetMuscle? FindMuscle(Rigidbody rigidbody)
    {
        foreach (PuppetMuscle muscle in m_muscles)
        {
            if (ReferenceEquals(muscle.m_rigidbody, rigidbody))
            {
                return muscle;
            }
        }
        return null;
    }

    private static bool IsUsable(PuppetMuscle muscle) => muscle.m_rigidbody && muscle.m_target != null && muscle.m_calibrated;

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
