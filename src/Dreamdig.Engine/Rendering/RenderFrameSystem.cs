namespace Dreamdig.Engine.Rendering;

/// <summary>Forgets the frame's one-off draw requests once the frame is over, drawn or not (headless).</summary>
internal sealed class RenderFrameSystem : IEngineSystem
{
    private readonly EngineRuntime m_runtime;

    public RenderFrameSystem(EngineRuntime runtime)
    {
        m_runtime = runtime;
    }

    public void EndOfFrame() => RenderRegistry.For(m_runtime).ImmediateDraws.Clear();
}
