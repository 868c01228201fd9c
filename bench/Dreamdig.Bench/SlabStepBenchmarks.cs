using BenchmarkDotNet.Attributes;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Bench;

/// <summary>
/// Physics steps with three ragdolls lying on a 10 x 14 slab (each block its own static mesh collider), measured in
/// the first half second after the next stage's slab is built beside it and dug with tunnels, as when play moves on to the next stage
/// piece, and again three seconds later. The two must cost the same: static geometry is no work for the solver.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class SlabStepBenchmarks
{
    private const int STEPS = 30;
    private const float STEP = 1f / 60f;

    private HeadlessHost? m_host;
    private PhysicsScene m_scene = null!;

    [Params("just built", "steady")]
    public string Phase = "steady";

    [IterationSetup]
    public void FreshSlab()
    {
        m_host?.Dispose();
        m_host = BenchTerrain.NewHost();
        BenchTerrain.Build(10, 14);
        BenchTerrain.Ragdolls(3, 10f, 14f);
        m_scene = PhysicsScene.Current!;
        m_host.RunFrames(180);
        BenchTerrain.RandomCuts(BenchTerrain.Build(10, 14, x: 12f), 200, seed: 5);
        m_host.RunFrame();
        if (Phase == "steady")
        {
            m_host.RunFrames(180);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(OperationsPerInvoke = STEPS, Description = "physics step, 3 ragdolls on a slab, a new slab beside")]
    public void Step()
    {
        for (int i = 0; i < STEPS; i++)
        {
            m_scene.Step(STEP);
            m_scene.DispatchEvents();
        }
    }
}
