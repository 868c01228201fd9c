using Dreamdig.Engine.Raylib;

namespace Dreamdig.Engine.Tests.Rendering;

/// <summary>A test that opens a real window: skipped where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>Why window tests are skipped here, or null when a display can be had.</summary>
    internal static string? NoDisplay => RaylibWindowHost.DisplayAvailable ? null : "no display (run under xvfb-run to include the window tests)";

    public WindowFactAttribute()
    {
        Skip = NoDisplay;
    }
}
