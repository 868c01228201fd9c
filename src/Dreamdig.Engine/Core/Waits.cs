namespace Dreamdig.Engine;

/// <summary>Base of the things a routine may yield to pause itself.</summary>
public abstract class WaitInstruction
{
    internal abstract void Begin(EngineRuntime runtime);

    internal abstract bool IsDone(EngineRuntime runtime);
}
