/*
 * Setup fills a headless engine with ComponentCount components that each override Update with an
 * empty body, then adds one Needle last. Both benchmarks read that same host: one runs a whole
 * frame over it, the other searches it by type.
 */
using BenchmarkDotNet.Attributes;
using Dreamdig.Engine;

namespace Dreamdig.Bench;

/// <summary>Cost of the frame loop itself: many components with an empty per-frame hook, and finding by type.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessHost m_host = null!;

    [Params(10_000)]
    public int ComponentCount;

    [GlobalSetup]
    public void Setup()
    {
        DebugLog.EchoToStandardError = false;
        m_host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "dreamdig-bench"));
        for (int i = 0; i < ComponentCount; i++)
        {
            new GameObject("o" + i).AddComponent<EmptyUpdate>();
        }
        new GameObject("needle").AddComponent<Needle>();
        // Runs a few frames untimed, so work done only in a new object's first frames stays out of
        // the figures.
        m_host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark(Description = "one frame, 10k empty Update hooks")]
    public void Frame() => m_host.RunFrame();

    [Benchmark(Description = "FindObjectOfType past 10k components")]
    public Needle? FindByType() => EngineObject.FindObjectOfType<Needle>();

    public sealed class EmptyUpdate : Component
    {
        protected internal override void Update()
        {
        }
    }

    public sealed class Needle : Component
    {
    }
}
