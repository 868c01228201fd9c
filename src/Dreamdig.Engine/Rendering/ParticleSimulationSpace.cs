namespace Dreamdig.Engine.Rendering;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    LOCAL,
    /// <summary>Particles stay where they were emitted when the emitter moves (trails).</summary>
    WORLD,
}
