namespace Dreamdig.Engine;

/// <summary>Checks its condition once per frame and resumes the first time it holds.</summary>
public sealed class WaitUntil : WaitInstruction
{
    private readonly Func<bool> m_condition;

    public WaitUntil(Func<bool> condition)
    {
        m_condition = condition;
    }

    internal override void Begin(EngineRuntime runtime)
    {
    }

    internal override bool IsDone(EngineRuntime runtime) => m_condition();
}
