namespace Dreamdig.Engine.Tests.Rendering;

/// <summary>A table of cases that each open a real window: skipped where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = WindowFactAttribute.NoDisplay;
    }
}
