namespace Dreamdig.Engine.Physics;

/// <summary>One callback to deliver to both sides of a pair; collisions carry each side's own record.</summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, Collider A, Collider B, Collision? ForA, Collision? ForB);
