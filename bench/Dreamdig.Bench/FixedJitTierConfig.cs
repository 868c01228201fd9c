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
        AddJob(FullyOptimised(Job.Default.WithWarmupCount(5).WithIterationCount(30)));
    }

    public static Job FullyOptimised(Job job) => job.WithEnvironmentVariables(
        new EnvironmentVariable("DOTNET_TieredCompilation", "0"),
        new EnvironmentVariable("DOTNET_TieredPGO", "0"),
        new EnvironmentVariable("DOTNET_ReadyToRun", "0"));
}

/// <summary>
/// The fixed tier for benchmarks whose every invocation needs its own fresh setup (a phase right after a build):
/// one invocation an iteration, so the second call never measures a state the first left behind.
/// </summary>
public sealed class FixedJitTierSingleInvocationConfig : ManualConfig
{
    public FixedJitTierSingleInvocationConfig()
    {
        AddJob(FixedJitTierConfig.FullyOptimised(Job.Default
            .WithWarmupCount(3)
            .WithIterationCount(15)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)));
    }
}
