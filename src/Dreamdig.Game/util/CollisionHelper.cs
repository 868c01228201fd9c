using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Util;

public static class CollisionHelper
{
    /// <summary>
    /// Whether <paramref name="target"/>'s collider, where it stands now, penetrates the collider of any other
    /// live object of the list nearer than <paramref name="distance"/>. A target without a collider counts as
    /// overlapping; an object with a non-convex mesh collider cannot be tested and is skipped with a log line.
    /// </summary>
    public static bool DoesIntersectWithOtherSpawnedObjects(GameObject target, IEnumerable<GameObject?> objectsToCheck, float distance)
    {
        Collider? own = target.GetComponent<Collider>();
        if (own == null)
        {
            return true;
        }
        foreach (GameObject? other in objectsToCheck)
        {
            if (!other || ReferenceEquals(other, target))
            {
                continue;
            }
            if (System.Numerics.Vector3.Distance(other!.Transform.Position, target.Transform.Position) >= distance)
            {
                continue;
            }
            Collider? collider = other.GetComponent<Collider>();
            if (collider == null)
            {
                continue;
            }
            if (collider is MeshCollider { Convex: false })
            {
                DebugLog.Log("Overlapping will happen. " + other.Name + " needs a convex mesh collider");
                continue;
            }
            if (PhysicsScene.ComputePenetration(own, target.Transform.Position, target.Transform.Rotation,
                collider, other.Transform.Position, other.Transform.Rotation, out _, out _))
            {
                return true;
            }
        }
        return false;
    }
}
