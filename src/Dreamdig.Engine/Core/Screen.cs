namespace Dreamdig.Engine;

public static class Screen
{
    public static int Width => EngineRuntime.Current.Screen.Width;
    public static int Height => EngineRuntime.Current.Screen.Height;
    public static float Dpi => EngineRuntime.Current.Screen.Dpi;

    /// <summary>Diagonal in inches, or 0 when the density is unknown.</summary>
    public static float DiagonalInches
        => Dpi <= 0f ? 0f : MathF.Sqrt(Width * Width + Height * Height) / Dpi;
}
