/*
 * Builds a Jitter2 ball joint from a socket and, when limits are on, a twist constraint and an
 * elliptical cone. The setters only store a value and call Invalidate; CreateConstraints reads the
 * stored values and adds each constraint it makes to the list it is given. Anchor and axis arrive
 * as arguments, while the swing axis is turned into a world direction here.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// A ball-and-socket joint (shoulders, hips, neck) with optional limits: the twist about
/// <see cref="Joint.Axis"/> stays within <see cref="TwistLimits"/>, and the axis swings at most
/// <see cref="Swing1Limit"/> degrees about <see cref="SwingAxis"/> and <see cref="Swing2Limit"/> about the third axis.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    private Vector3 m_swingAxis = Vector3.UnitY;
    private bool m_useLimits = true;
    private JointLimits m_twistLimits = new(-20f, 20f);
    private float m_swing1Limit = 45f;
    private float m_swing2Limit = 45f;

    public Vector3 SwingAxis
    {
        get => m_swingAxis;
        set
        {
            m_swingAxis = value;
            Invalidate();
        }
    }

    public bool UseLimits
    {
        get => m_useLimits;
        set
        {
            m_useLimits = value;
            Invalidate();
        }
    }

    public JointLimits TwistLimits
    {
        get => m_twistLimits;
        set
        {
            m_twistLimits = value;
            Invalidate();
        }
    }

    public float Swing1Limit
    {
        get => m_swing1Limit;
        set
        {
            m_swing1Limit = value;
            Invalidate();
        }
    }

    public float Swing2Limit
    {
        get => m_swing2Limit;
        set
        {
            m_swing2Limit = value;
            Invalidate();
        }
    }

    private protected override void CreateConstraints(World world, JRigidBody body1, JRigidBody body2, Vector3 anchor, Vector3 axis, List<Constraint> constraints)
    {
        var socket = world.CreateConstraint<BallSocket>(body1, body2);
        socket.Initialize(anchor.ToJitter());
        constraints.Add(socket);
        if (!m_useLimits)
        {
            // The socket alone pins the anchor point and leaves rotation free.
            return;
        }

        var twist = world.CreateConstraint<TwistAngle>(body1, body2);
        // Limits may be given in either order: (30, -10) becomes low -10 and high 30. Both ends
        // stay short of the half turn, where an angle wraps.
        float low = Math.Clamp(MathF.Min(m_twistLimits.Min, m_twistLimits.Max), -179f, 179f);
        float high = Math.Clamp(MathF.Max(m_twistLimits.Min, m_twistLimits.Max), -179f, 179f);
        twist.Initialize(axis.ToJitter(), axis.ToJitter(), AngularLimit.FromDegree(low, high));
        constraints.Add(twist);

        // Swinging about the swing axis tilts the twist axis towards swing × twist.
        Vector3 swing = WorldDirection(m_swingAxis);
        Vector3 reference = Vector3.Cross(swing, axis);
        // A swing axis parallel to the twist axis gives a cross product near zero, which Normalize
        // would turn into NaN. Any perpendicular then serves: from world Y, or from X when the
        // axis itself lies close to Y.
        if (reference.LengthSquared() < 1e-8f)
        {
            reference = MathF.Abs(axis.Y) < 0.9f ? Vector3.Cross(Vector3.UnitY, axis) : Vector3.Cross(Vector3.UnitX, axis);
        }
        reference = Vector3.Normalize(reference);
        var cone = world.CreateConstraint<EllipticalConeLimit>(body1, body2);
        cone.Initialize(axis.ToJitter(), axis.ToJitter(), reference.ToJitter(),
            new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(SwingRange(m_swing1Limit))),
            new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(SwingRange(m_swing2Limit))));
        constraints.Add(cone);
    }

    /// <summary>
    /// The sign is dropped and the size clamped, so -45 gives 45, 200 gives 175, and 0 still leaves
    /// 1 degree of swing.
    /// </summary>
    private static float SwingRange(float degrees) => Math.Clamp(MathF.Abs(degrees), 1f, 175f);
}
