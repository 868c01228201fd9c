namespace Dreamdig.Engine.Physics;

/// <summary>Base of every collider shape. (The physics system fills this in.)</summary>
public abstract class Collider : Component
{
}
