/*
 * Walks the scene's live bodies and has each collider on a masked-in layer append its outline to
 * the caller's list, coloured by its current state. The list is not cleared here, so a caller
 * reusing it must empty it first.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Debug outlines of every collider in the world, coloured by what the physics does with it:
/// grey static, green moving, blue asleep, yellow kinematic, magenta trigger.
/// </summary>
internal static class ColliderWireframes
{
    public static readonly Color STATIC_COLOR = new(0.6f, 0.6f, 0.6f);
    public static readonly Color DYNAMIC_COLOR = new(0.2f, 1f, 0.3f);
    public static readonly Color SLEEPING_COLOR = new(0.3f, 0.5f, 1f);
    public static readonly Color KINEMATIC_COLOR = new(1f, 0.85f, 0.1f);
    public static readonly Color TRIGGER_COLOR = new(1f, 0.2f, 1f);

    public static void Collect(PhysicsScene scene, List<DebugLine> lines, int layerMask)
    {
        foreach (PhysicsBody body in scene.Bodies)
        {
            if (body.Dead)
            {
                continue;
            }
            foreach (Collider collider in body.Colliders)
            {
                // Bit n selects layer n: a mask of 5 (binary 101) passes layers 0 and 2, and 0
                // draws nothing.
                if ((layerMask & (1 << collider.GameObject.Layer)) == 0)
                {
                    continue;
                }
                Transform t = collider.Transform;
                // Rotation and position only; scale goes to the collider separately.
                Matrix4x4 toWorld = Matrix4x4.CreateFromQuaternion(t.Rotation);
                toWorld.Translation = t.Position;
                collider.AppendWireframe(lines, toWorld, t.LossyScale, ColorOf(body, collider));
            }
        }
    }

    /// <summary>
    /// The first match wins: a trigger on a static body is magenta, not grey, and an inactive
    /// kinematic body stays yellow.
    /// </summary>
    private static Color ColorOf(PhysicsBody body, Collider collider)
    {
        if (collider.IsTrigger)
        {
            return TRIGGER_COLOR;
        }
        if (body.IsStatic)
        {
            return STATIC_COLOR;
        }
        if (body.Body.MotionType == MotionType.Kinematic)
        {
            return KINEMATIC_COLOR;
        }
        return body.Body.IsActive ? DYNAMIC_COLOR : SLEEPING_COLOR;
    }
}
