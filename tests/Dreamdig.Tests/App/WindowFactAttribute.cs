using Dreamdig.Engine.Raylib;

namespace Dreamdig.Tests.App;

/// <summary>A test that opens the real window: skipped where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibWindowHost.DisplayAvailable)
        {
            Skip = "no display (run under xvfb-run to include the window tests)";
        }
    }
}
