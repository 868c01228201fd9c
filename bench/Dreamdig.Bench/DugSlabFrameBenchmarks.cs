using BenchmarkDotNet.Attributes;
using Dreamdig.Engine;

namespace Dreamdig.Bench;

/// <summary>
/// Idle frames of a large 40 x 56 slab in the half second after a number of seeded finger cuts: how frame cost
/// grows with the slab's dug edges and rebuilt colliders. An idle dug slab should cost what an untouched one does.
/// Each iteration cuts a fresh slab.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class DugSlabFrameBenchmarks
{
    private const int FRAMES = 30;

    private HeadlessHost? m_host;

    [Params(0, 10, 100, 1000, 3000)]
    public int Cuts;

    [IterationSetup]
    public void CutFreshSlab()
    {
        m_host?.Dispose();
        m_host = BenchTerrain.NewHost();
        var terrain = BenchTerrain.Build(40, 56);
        m_host.RunFrame();
        BenchTerrain.RandomCuts(terrain, Cuts, seed: 11);
        m_host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(OperationsPerInvoke = FRAMES, Description = "idle frame, 40 x 56 slab")]
    public void Frames()
    {
        for (int i = 0; i < FRAMES; i++)
        {
            m_host!.RunFrame();
        }
    }
}
