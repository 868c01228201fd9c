/*
 * Picks the hook PhysicsEventDispatcher calls; a kind without its own case reaches
 * OnCollisionExit.
 */
namespace Dreamdig.Engine.Physics;

internal enum PhysicsEventKind
{
    TRIGGER_ENTER,
    TRIGGER_STAY,
    TRIGGER_EXIT,
    COLLISION_ENTER,
    COLLISION_STAY,
    COLLISION_EXIT,
}
