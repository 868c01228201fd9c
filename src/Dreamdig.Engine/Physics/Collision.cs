namespace Dreamdig.Engine.Physics;

/// <summary>What a contact callback receives about the other side. (The physics system fills this in.)</summary>
public sealed class Collision
{
}
