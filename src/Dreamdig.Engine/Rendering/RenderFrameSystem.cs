using System.Runtime.CompilerServices;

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

#pragma warning disable CA2255 // the engine assembly adds its own systems when it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => EngineRuntime.SystemFactories.Add(rt => new RenderFrameSystem(rt));
}
