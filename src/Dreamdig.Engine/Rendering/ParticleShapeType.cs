namespace Dreamdig.Engine.Rendering;

public enum ParticleShapeType
{
    /// <summary>From the emitter's origin along its forward (+z) axis.</summary>
    POINT,
    /// <summary>From a disc of the shape radius, spreading up to the shape angle from forward.</summary>
    CONE,
    /// <summary>From inside a ball of the shape radius, outwards in every direction.</summary>
    SPHERE,
}
