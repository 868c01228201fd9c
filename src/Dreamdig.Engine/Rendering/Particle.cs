using System.Numerics;

namespace Dreamdig.Engine.Rendering;

/// <summary>One live particle, in its system's simulation space.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public float Age;
    public float Lifetime;
}
