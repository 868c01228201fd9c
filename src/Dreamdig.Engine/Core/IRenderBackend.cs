namespace Dreamdig.Engine;

/// <summary>Draws the current frame; the headless host uses one that draws nothing.</summary>
public interface IRenderBackend
{
    void Render(EngineRuntime runtime);
}
