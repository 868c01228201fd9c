using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Dreamdig.Bench;

/// <summary>
/// A job whose code is compiled once, fully optimised (no tiering, no dynamic PGO): benchmarks that need a fresh
/// setup before every iteration then compare like with like instead of catching code mid-way between JIT tiers.
/// </summary>
public sealed class FixedJitTierConfig : ManualConfig
{
    public FixedJitTierConfig()
    {
        AddJob(Job.Default
            .WithWarmupCount(5)
            .WithIterationCount(30)
            .WithEnvironmentVariables(
                new EnvironmentVariable("DOTNET_TieredCompilation", "0"),
                new EnvironmentVariable("DOTNET_TieredPGO", "0"),
                new EnvironmentVariable("DOTNET_ReadyToRun", "0")));
    }
}
