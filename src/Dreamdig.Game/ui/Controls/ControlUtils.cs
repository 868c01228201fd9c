using System.Numerics;
using Dreamdig.Engine;

namespace HXUserInterface;

/// <summary>
/// The pointer in units that mean the same length on any screen: pixels divided by the screen width over
/// its density. Set up on first use in each run; a screen that does not report its density counts as
/// <see cref="DEFAULT_DPI"/>.
/// </summary>
public static class ControlUtils
{
    public const float DEFAULT_DPI = 217f;

    /// <summary>Densities this close to zero are a screen that did not say.</summary>
    private const float UNKNOWN_DPI = 0.01f;

    public static float s_xScreenScaler => Scalers.X;

    public static float s_yScreenScaler => Scalers.Y;

    public static bool s_hasConfigured => EngineRuntime.Current.Local<ScalerState>().Configured;

    public static Vector3 GetScaledMousePos()
    {
        Vector3 mouse = Input.MousePosition;
        ScalerState scalers = Scalers;
        return new Vector3(mouse.X / scalers.X, mouse.Y / scalers.Y, mouse.Z);
    }

    private static ScalerState Scalers
    {
        get
        {
            ScalerState state = EngineRuntime.Current.Local<ScalerState>();
            if (!state.Configured)
            {
                float dpi = Dreamdig.Engine.Screen.Dpi;
                if (!(MathF.Abs(dpi) > UNKNOWN_DPI))
                {
                    dpi = DEFAULT_DPI;
                }
                // Both axes use the width, so a scaled offset keeps its direction on any screen shape.
                state.X = state.Y = Dreamdig.Engine.Screen.Width / dpi;
                state.Configured = true;
            }
            return state;
        }
    }

    private sealed class ScalerState
    {
        public bool Configured;
        public float X = 1f;
        public float Y = 1f;
    }
}
