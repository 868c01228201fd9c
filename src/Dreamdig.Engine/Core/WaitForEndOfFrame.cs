namespace Dreamdig.Engine;

/// <summary>Resumes at the end of this frame, after drawing and before pending destructions.</summary>
public sealed class WaitForEndOfFrame : WaitInstruction
{
    internal override void Begin(EngineRuntime runtime)
    {
    }

    internal override bool IsDone(EngineRuntime runtime) => true;
}
