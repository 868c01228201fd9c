using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Drops a contact that neither body can answer because its normal lies along axes they are locked on: a
/// character's reference body (no z, no turning) pressed into the slab's back wall, a device that may only
/// move up and down pressed against a side wall. The solver would push such a body out through the sliver of
/// the normal that is off the locked axes, and the thinner the sliver the harder: 1e-7 of it flung bodies at
/// 1e8 m/s. A body cannot move along a locked axis anyway, so the contact holds back nothing it could do.
/// Every other contact passes to the filter Jitter2 had (internal-edge smoothing of triangle meshes).
/// </summary>
internal sealed class LockedAxisContactFilter : INarrowPhaseFilter
{
    /// <summary>
    /// The share of a free body's response along the normal below which a contact is dropped: at 1 % the
    /// push-out is already ten times the speed it is meant to be.
    /// </summary>
    public const float MIN_RESPONSE = 0.01f;

    private readonly INarrowPhaseFilter? m_next;

    public LockedAxisContactFilter(INarrowPhaseFilter? next)
    {
        m_next = next;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (m_next != null && !m_next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return false;
        }
        RigidBody? a = shapeA.RigidBody, b = shapeB.RigidBody;
        if (!IsLockedDynamic(a) && !IsLockedDynamic(b))
        {
            return true;
        }
        float response = Response(a, pointA, normal) + Response(b, pointB, normal);
        float free = FreeResponse(a) + FreeResponse(b);
        return response >= MIN_RESPONSE * free;
    }

    private static bool IsLockedDynamic(RigidBody? body) => body != null && body.MotionType == MotionType.Dynamic && body.AllowedMotion != MotionAxes.All;

    /// <summary>How much a unit impulse along the normal at the point changes the body's speed there, locks included.</summary>
    private static float Response(RigidBody? body, in JVector point, in JVector normal)
    {
        if (body == null || body.MotionType != MotionType.Dynamic)
        {
            return 0f;
        }
        ref RigidBodyData data = ref body.Data;
        JVector linear = JVector.Multiply(normal, data.InverseMassVector);
        JVector arm = JVector.Cross(point - data.Position, normal);
        JVector turned = JVector.Transform(arm, data.InverseInertiaWorld);
        return JVector.Dot(linear, normal) + JVector.Dot(turned, arm);
    }

    /// <summary>The linear response of the body with no locks: its inverse mass.</summary>
    private static float FreeResponse(RigidBody? body) =>
        body != null && body.MotionType == MotionType.Dynamic && body.Mass > 0f ? 1f / body.Mass : 0f;
}
