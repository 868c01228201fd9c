using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

public sealed partial class PhysicsScene
{
    /// <summary>Gravity, forces and drag as velocity changes before the step; kinematic moves become velocities.</summary>
    private void PrepareBody(PhysicsBody body, Rigidbody rb, float dt)
    {
        rb.m_movedThisStep = false;
        JRigidBody jb = body.Body;
        if (rb.IsKinematic)
        {
            rb.ClearPending();
            if (rb.m_movePosition.HasValue || rb.m_moveRotation.HasValue)
            {
                Vector3 targetPosition = rb.m_movePosition ?? body.WorldPosition;
                Quaternion targetRotation = rb.m_moveRotation ?? body.WorldRotation;
                Vector3 targetCenter = targetPosition + Vector3.Transform(body.CenterOfMass, targetRotation);
                jb.Velocity = ((targetCenter - jb.Position.ToNumerics()) / dt).ToJitter();
                jb.AngularVelocity = (AngularVelocityBetween(body.WorldRotation, targetRotation) / dt).ToJitter();
                rb.m_movedThisStep = true;
                jb.SetActivationState(true);
            }
            return;
        }

        if (rb.m_movePosition.HasValue || rb.m_moveRotation.HasValue)
        {
            // A dynamic body is simply placed at the target, keeping its velocity.
            Transform t = body.Transform;
            if (rb.m_movePosition.HasValue)
            {
                t.Position = rb.m_movePosition.Value;
            }
            if (rb.m_moveRotation.HasValue)
            {
                t.Rotation = rb.m_moveRotation.Value;
            }
            body.PullPose();
            rb.m_movePosition = null;
            rb.m_moveRotation = null;
        }

        if (!jb.IsActive && !rb.m_hasPending)
        {
            return;
        }

        Vector3 v = jb.Velocity.ToNumerics();
        Vector3 w = jb.AngularVelocity.ToNumerics();
        float inverseMass = 1f / rb.Mass;
        // Continuous pushes (gravity, forces, accelerations) go into Jitter's per-substep velocity change, so
        // contacts and joints meet them in every substep as they would gravity: a body resting on the ground
        // or hanging from a joint then settles instead of buzzing. Impulses and velocity changes act at once.
        Vector3 linearRate = rb.UseGravity ? m_gravity : Vector3.Zero;
        Vector3 angularRate = Vector3.Zero;
        if (rb.m_hasPending)
        {
            linearRate += rb.m_pendingForce * inverseMass + rb.m_pendingAcceleration;
            v += rb.m_pendingImpulse * inverseMass + rb.m_pendingVelocityChange;
            JSymmetricMatrix inverseInertia = jb.Data.InverseInertiaWorld;
            if (rb.m_pendingTorque != Vector3.Zero)
            {
                angularRate += JVector.Transform(rb.m_pendingTorque.ToJitter(), inverseInertia).ToNumerics();
            }
            if (rb.m_pendingAngularImpulse != Vector3.Zero)
            {
                w += JVector.Transform(rb.m_pendingAngularImpulse.ToJitter(), inverseInertia).ToNumerics();
            }
            angularRate += rb.m_pendingAngularAcceleration;
            w += rb.m_pendingAngularVelocityChange;
            rb.ClearPending();
        }
        v *= 1f / (1f + rb.Drag * dt);
        w *= 1f / (1f + rb.AngularDrag * dt);
        float maxW = rb.MaxAngularVelocity;
        if (maxW > 0f && w.LengthSquared() > maxW * maxW)
        {
            w = Vector3.Normalize(w) * maxW;
        }
        RigidbodyConstraints locks = rb.Constraints;
        if (locks != RigidbodyConstraints.NONE)
        {
            if ((locks & RigidbodyConstraints.FREEZE_POSITION) != 0)
            {
                m_lockedFriction.Add(body);
            }
            v = ClearLocked(v, locks, RigidbodyConstraints.FREEZE_POSITION_X, RigidbodyConstraints.FREEZE_POSITION_Y, RigidbodyConstraints.FREEZE_POSITION_Z);
            w = ClearLocked(w, locks, RigidbodyConstraints.FREEZE_ROTATION_X, RigidbodyConstraints.FREEZE_ROTATION_Y, RigidbodyConstraints.FREEZE_ROTATION_Z);
            linearRate = ClearLocked(linearRate, locks, RigidbodyConstraints.FREEZE_POSITION_X, RigidbodyConstraints.FREEZE_POSITION_Y, RigidbodyConstraints.FREEZE_POSITION_Z);
            angularRate = ClearLocked(angularRate, locks, RigidbodyConstraints.FREEZE_ROTATION_X, RigidbodyConstraints.FREEZE_ROTATION_Y, RigidbodyConstraints.FREEZE_ROTATION_Z);
        }
        // Continuous collision only for bodies fast enough to cross their own thickness in a step: a small
        // ball falling onto a zero-thickness terrain wall would otherwise be found already behind it.
        bool fast = rb.ContinuousCollision || (v + linearRate * dt).Length() * dt > CCD_FRACTION * body.ThinnestHalfExtent;
        if (jb.EnableCcd != fast)
        {
            jb.EnableCcd = fast;
        }
        // Written to the raw state: the property setters would wake the body every step and it could never sleep.
        float substep = dt / World.SubstepCount;
        ref RigidBodyData data = ref jb.Data;
        data.Velocity = v.ToJitter();
        data.AngularVelocity = w.ToJitter();
        data.DeltaVelocity = (linearRate * substep).ToJitter();
        data.DeltaAngularVelocity = (angularRate * substep).ToJitter();
    }

    private static Vector3 ClearLocked(Vector3 v, RigidbodyConstraints locks, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z)
    {
        return new Vector3((locks & x) != 0 ? 0f : v.X, (locks & y) != 0 ? 0f : v.Y, (locks & z) != 0 ? 0f : v.Z);
    }

    private void PushSimulatedPoses(float dt)
    {
        m_pushed.Clear();
        foreach (PhysicsBody body in m_bodies)
        {
            Rigidbody? rb = body.Owner;
            if (rb == null || body.Dead)
            {
                continue;
            }
            if (rb.IsKinematic)
            {
                if (!rb.m_movedThisStep)
                {
                    continue;
                }
                FinishKinematicMove(body, rb);
            }
            else if (!body.Body.IsActive)
            {
                // Jitter puts an island to sleep at the start of a step, keeping the velocity that step was given.
                ref RigidBodyData data = ref body.Body.Data;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
                data.DeltaVelocity = JVector.Zero;
                data.DeltaAngularVelocity = JVector.Zero;
                continue;
            }
            if (!IsFinitePose(body.Body))
            {
                RecoverFromNonFinite(body);
                continue;
            }
            body.Depth = body.Transform.Depth;
            m_pushed.Add(body);
        }
        // Parents first, so a child body's final world pose is its own simulated one.
        m_pushed.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (PhysicsBody body in m_pushed)
        {
            body.PushPose();
        }
        foreach (PhysicsBody body in m_pushed)
        {
            body.SyncedVersion = body.Transform.Version;
            foreach (Collider collider in body.Colliders)
            {
                collider.m_builtVersion = collider.Transform.Version;
            }
        }
    }

    private static void FinishKinematicMove(PhysicsBody body, Rigidbody rb)
    {
        JRigidBody jb = body.Body;
        Quaternion targetRotation = rb.m_moveRotation ?? body.WorldRotation;
        if (rb.m_movePosition.HasValue || rb.m_moveRotation.HasValue)
        {
            Vector3 targetPosition = rb.m_movePosition ?? body.WorldPosition;
            Vector3 targetCenter = targetPosition + Vector3.Transform(body.CenterOfMass, targetRotation);
            // Integration lands within rounding of the target; land exactly so repeated moves do not drift.
            if (Vector3.DistanceSquared(targetCenter, jb.Position.ToNumerics()) > 1e-10f)
            {
                jb.Position = targetCenter.ToJitter();
            }
            if (MathF.Abs(Quaternion.Dot(targetRotation, jb.Orientation.ToNumerics())) < 0.9999999f)
            {
                jb.Orientation = targetRotation.ToJitter();
            }
        }
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        rb.m_movePosition = null;
        rb.m_moveRotation = null;
    }

    private static bool IsFinitePose(JRigidBody body)
    {
        return PhysicsConvert.IsFinite(body.Position.ToNumerics()) && PhysicsConvert.IsFinite(body.Orientation.ToNumerics())
            && PhysicsConvert.IsFinite(body.Velocity.ToNumerics()) && PhysicsConvert.IsFinite(body.AngularVelocity.ToNumerics());
    }

    /// <summary>A body that blew up goes back to its last written pose at rest rather than spreading NaN.</summary>
    private static void RecoverFromNonFinite(PhysicsBody body)
    {
        DebugLog.LogWarning($"physics: '{body.Transform.GameObject.HierarchyPath}' reached a non-finite state; reset to its last pose");
        body.Body.Velocity = JVector.Zero;
        body.Body.AngularVelocity = JVector.Zero;
        body.PullPose();
    }

    /// <summary>The angular velocity (radians, world axes) that turns <paramref name="from"/> into <paramref name="to"/> in one unit of time.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
        {
            return axis * 2f;
        }
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * angle;
    }
}
