using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.CameraRig;

/// <summary>Runs every camera brain after the late hooks, so the view shows this frame's poses.</summary>
public sealed class CameraRigSystem : IEngineSystem
{
    private readonly EngineRuntime m_runtime;

    public CameraRigSystem(EngineRuntime runtime)
    {
        m_runtime = runtime;
    }

    public void PreRender(float unscaledDt)
    {
        List<CameraBrain> brains = RenderRegistry.For(m_runtime).Brains;
        float dt = Time.DeltaTime;
        for (int i = 0; i < brains.Count; i++)
        {
            brains[i].UpdateRig(dt);
        }
    }
}
