using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Which shape pairs the dynamic tree keeps as potential pairs. Besides Jitter2's own rule (never two shapes of
/// one body), two shapes of static bodies never pair: neither can move, so their pair would only be walked every
/// step. A slab of sand is hundreds of static blocks with thousands of triangles touching their neighbours'.
/// </summary>
internal static class StaticPairFilter
{
    public static bool Pairs(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is RigidBodyShape shapeA && proxyB is RigidBodyShape shapeB)
        {
            RigidBody a = shapeA.RigidBody;
            RigidBody b = shapeB.RigidBody;
            return a != b && (a.MotionType != MotionType.Static || b.MotionType != MotionType.Static);
        }
        return true;
    }
}
