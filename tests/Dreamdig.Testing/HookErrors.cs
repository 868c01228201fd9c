using Dreamdig.Engine;
using Xunit;

namespace Dreamdig.Testing;

/// <summary>The check every hosted test ends with: the hooks threw only what the test meant them to.</summary>
public static class HookErrors
{
    public static void AssertCount(EngineRuntime runtime, int expected)
    {
        IReadOnlyList<string> errors = runtime.HookErrors;
        Assert.True(errors.Count == expected, $"{errors.Count} hook errors, {expected} expected:\n" + string.Join("\n", errors));
    }
}
