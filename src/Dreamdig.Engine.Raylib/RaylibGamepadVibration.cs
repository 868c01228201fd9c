using RL = Raylib_cs.Raylib;

namespace Dreamdig.Engine.Raylib;

/// <summary>Pulses the motors of the first gamepad; with no gamepad connected there is nothing to feel.</summary>
public sealed class RaylibGamepadVibration : IVibrationOutput
{
    private const int GAMEPAD = 0;

    public bool IsSupported => RL.IsWindowReady() && RL.IsGamepadAvailable(GAMEPAD);

    public void Pulse(float strength, float seconds)
    {
        if (!IsSupported)
        {
            return;
        }
        float s = Math.Clamp(strength, 0f, 1f);
        RL.SetGamepadVibration(GAMEPAD, s, s, MathF.Max(0f, seconds));
    }

    /// <summary>Becomes the engine's vibration output while the window is open.</summary>
    public static RaylibGamepadVibration Attach(RaylibWindowHost host, EngineRuntime runtime)
    {
        var output = new RaylibGamepadVibration();
        host.WindowOpened.Add(() => runtime.GetSystem<VibrationSystem>()!.Output = output);
        host.WindowClosing.Add(() => runtime.GetSystem<VibrationSystem>()!.Output = new RecordingVibrationOutput(supported: false));
        return output;
    }
}
