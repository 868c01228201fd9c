namespace Dreamdig.Engine.InputSystem;

/// <summary>
/// The runtime's input: this frame's state and the source it is read from (scripted, recorded, or the
/// window's devices). First in every frame, before any system or component looks at input.
/// </summary>
public sealed class InputReader : IEngineSystem
{
    private readonly EngineRuntime m_runtime;
    private IInputSource m_source = new NullInputSource();

    public InputReader(EngineRuntime runtime)
    {
        m_runtime = runtime;
    }

    public InputState State { get; } = new();

    public IInputSource Source
    {
        get => m_source;
        set => m_source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void ReadInput() => State.Advance(m_source, m_runtime.Time.FrameCount, m_runtime.Screen.Width, m_runtime.Screen.Height);
}
