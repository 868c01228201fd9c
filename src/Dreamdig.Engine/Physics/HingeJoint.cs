using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// A hinge about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/>, with optional angle limits
/// and a motor. The motor can be retuned every frame (a spool switching between ±80 and 0). Positive
/// angles and velocities turn the body counter-clockwise about the axis, by the right-hand rule.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool m_useLimits;
    private JointLimits m_limits = new(-90f, 90f);
    private bool m_useMotor;
    private JointMotor m_motor;

    [NonSerialized]
    private HingeAngle? m_angle;
    [NonSerialized]
    private AngularMotor? m_drive;

    public bool UseLimits
    {
        get => m_useLimits;
        set
        {
            m_useLimits = value;
            Invalidate();
        }
    }

    public JointLimits Limits
    {
        get => m_limits;
        set
        {
            m_limits = value;
            Invalidate();
        }
    }

    public bool UseMotor
    {
        get => m_useMotor;
        set => m_useMotor = value;
    }

    public JointMotor Motor
    {
        get => m_motor;
        set => m_motor = value;
    }

    /// <summary>Current angle in degrees from the pose the joint was built in.</summary>
    public float Angle => m_angle != null && m_angle.IsValid ? (float)m_angle.Angle.Degree : 0f;

    /// <summary>Current turning speed about the axis, degrees per second.</summary>
    public float Velocity
    {
        get
        {
            if (m_drive == null || !m_drive.IsValid || Body2 == null)
            {
                return 0f;
            }
            Vector3 axis = Vector3.Transform(m_drive.LocalAxis2.ToNumerics(), Body2.Orientation.ToNumerics());
            Vector3 relative = Body2.AngularVelocity.ToNumerics() - (Body1?.AngularVelocity.ToNumerics() ?? Vector3.Zero);
            return Vector3.Dot(relative, axis) * (180f / MathF.PI);
        }
    }

    private protected override void CreateConstraints(World world, JRigidBody body1, JRigidBody body2, Vector3 anchor, Vector3 axis, List<Constraint> constraints)
    {
        var socket = world.CreateConstraint<BallSocket>(body1, body2);
        socket.Initialize(anchor.ToJitter());
        constraints.Add(socket);

        m_angle = world.CreateConstraint<HingeAngle>(body1, body2);
        AngularLimit limit = m_useLimits
            ? AngularLimit.FromDegree(MathF.Min(m_limits.Min, m_limits.Max), MathF.Max(m_limits.Min, m_limits.Max))
            : AngularLimit.Full;
        m_angle.Initialize(axis.ToJitter(), limit);
        constraints.Add(m_angle);

        m_drive = world.CreateConstraint<AngularMotor>(body1, body2);
        m_drive.Initialize(axis.ToJitter());
        m_drive.MaximumTorque = 0f;
        constraints.Add(m_drive);
    }

    private protected override void BeforeStep(float dt)
    {
        if (m_drive == null || !m_drive.IsValid)
        {
            return;
        }
        if (!m_useMotor)
        {
            m_drive.MaximumTorque = 0f;
            return;
        }
        float target = m_motor.TargetVelocity;
        float torque = MathF.Max(0f, m_motor.Force);
        if (m_motor.FreeSpin)
        {
            // Free spin: the motor may push towards the target speed but never holds the hinge back.
            float current = Velocity;
            bool overspeeding = target >= 0f ? current > target : current < target;
            if (overspeeding)
            {
                torque = 0f;
            }
        }
        m_drive.TargetVelocity = target * (MathF.PI / 180f);
        m_drive.MaximumTorque = torque;
        if (torque > 0f)
        {
            Body2?.SetActivationState(true);
        }
    }
}
