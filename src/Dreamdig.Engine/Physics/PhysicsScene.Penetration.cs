using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

public sealed partial class PhysicsScene
{
    /// <summary>
    /// Whether two colliders, placed at the given poses instead of where they are, overlap; if so, the
    /// direction to move <paramref name="a"/> and the distance that parts them. Neither collider needs to
    /// be in the world. A non-convex mesh is tested triangle by triangle, which is slow.
    /// </summary>
    public static bool ComputePenetration(Collider a, Vector3 positionA, Quaternion rotationA,
        Collider b, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        List<RigidBodyShape> shapesA = ShapesAtOrigin(a);
        List<RigidBodyShape> shapesB = ShapesAtOrigin(b);
        JQuaternion oa = Quaternion.Normalize(rotationA).ToJitter(), ob = Quaternion.Normalize(rotationB).ToJitter();
        JVector pa = positionA.ToJitter(), pb = positionB.ToJitter();
        foreach (RigidBodyShape sa in shapesA)
        {
            foreach (RigidBodyShape sb in shapesB)
            {
                if (!NarrowPhase.Collision(sa, sb, oa, ob, pa, pb, out _, out _, out JVector normal, out float depth) || depth <= 0f)
                {
                    continue;
                }
                // The deepest overlap decides, as it is the one that needs the longest move.
                if (depth > distance)
                {
                    distance = depth;
                    // The normal points from A's side into B's: A leaves the other way.
                    direction = -normal.ToNumerics();
                }
            }
        }
        return distance > 0f;
    }

    private static List<RigidBodyShape> ShapesAtOrigin(Collider collider)
    {
        var shapes = new List<RigidBodyShape>();
        collider.BuildShapes(shapes, Matrix4x4.Identity, collider.Transform.LossyScale, dynamicBody: false);
        return shapes;
    }
}
