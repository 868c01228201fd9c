/*
 * Satisfies IRenderBackend with a Render that does nothing, so no drawing happens.
 */
namespace Dreamdig.Engine;

public sealed class NullRenderBackend : IRenderBackend
{
    public void Render(EngineRuntime runtime)
    {
    }
}
