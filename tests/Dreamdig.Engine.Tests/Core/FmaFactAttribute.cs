using System.Runtime.Intrinsics.X86;

namespace Dreamdig.Engine.Tests.Core;

/// <summary>A test that compares with System.Numerics' fused path: skipped where the processor has no FMA.</summary>
public sealed class FmaFactAttribute : FactAttribute
{
    public FmaFactAttribute()
    {
        if (!Fma.IsSupported)
        {
            Skip = "no FMA here: System.Numerics rounds twice, so there is nothing bit-identical to compare with";
        }
    }
}
