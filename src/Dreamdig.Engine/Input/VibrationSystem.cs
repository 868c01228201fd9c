namespace Dreamdig.Engine;

/// <summary>The vibration output of one running engine: a recording one until a window backend sets its own.</summary>
public sealed class VibrationSystem : IEngineSystem
{
    private IVibrationOutput m_output = new RecordingVibrationOutput();

    public static VibrationSystem Current
        => EngineRuntime.Current.GetSystem<VibrationSystem>() ?? throw new InvalidOperationException("this runtime has no vibration system");

    public IVibrationOutput Output
    {
        get => m_output;
        set => m_output = value ?? throw new ArgumentNullException(nameof(value));
    }
}
