namespace Dreamdig.Engine;

/// <summary>
/// A subsystem that plugs into the frame loop (physics, camera rig, audio) without the loop knowing it.
/// Every method has an empty default so a system implements only the phases it needs.
/// </summary>
public interface IEngineSystem
{
    /// <summary>First in the frame: the input reader takes this frame's input from its source.</summary>
    void ReadInput()
    {
    }

    /// <summary>After this frame's input is read, before physics and the per-frame hooks (the UI takes its presses here).</summary>
    void AfterInput()
    {
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds, after the per-physics-step hooks.</summary>
    void FixedStep(float dt)
    {
    }

    /// <summary>After the step: deliver trigger and contact callbacks.</summary>
    void AfterFixedStep()
    {
    }

    /// <summary>After the per-frame hooks and routines, before the late hooks (animators are evaluated here).</summary>
    void AfterUpdates()
    {
    }

    /// <summary>After the late hooks, before drawing (the camera brain drives the real camera here).</summary>
    void PreRender(float unscaledDt)
    {
    }

    /// <summary>After pending destructions at the end of the frame.</summary>
    void EndOfFrame()
    {
    }

    /// <summary>The runtime is shutting down.</summary>
    void Shutdown()
    {
    }
}
