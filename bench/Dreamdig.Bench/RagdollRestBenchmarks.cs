using BenchmarkDotNet.Attributes;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Bench;

/// <summary>
/// Ragdolls lying still on a 40-wide slab after ten seconds of play: a physics step with 3 of them and with 30.
/// Resting characters should cost little, so ten times as many should cost far less than ten times as much.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class RagdollRestBenchmarks
{
    private const float STEP = 1f / 60f;

    private HeadlessHost m_host = null!;
    private PhysicsScene m_scene = null!;

    [Params(3, 30)]
    public int Ragdolls;

    [GlobalSetup]
    public void Setup()
    {
        m_host = BenchTerrain.NewHost();
        BenchTerrain.Build(40, 4);
        BenchTerrain.Ragdolls(Ragdolls, 40f, 4f);
        m_scene = PhysicsScene.Current!;
        m_host.RunFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark(Description = "physics step, ragdolls at rest")]
    public void Step()
    {
        m_scene.Step(STEP);
        m_scene.DispatchEvents();
    }
}
