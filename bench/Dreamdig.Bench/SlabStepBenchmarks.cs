using BenchmarkDotNet.Attributes;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Bench;

/// <summary>
/// Physics steps with three ragdolls lying on a 10 x 14 slab (each block its own static mesh collider), measured in
/// the first half second after the next stage's slab is built beside it and dug with tunnels, as when play moves on to the next stage
/// piece, and again three seconds later. The two must cost the same: static geometry is no work for the solver.
/// The ragdolls are left to fall asleep before the new slab is built, and must still be asleep in both phases: three
/// seconds after a fall they sleep, so a "just built" phase measured while they still moved would time the ragdolls,
/// not the slab.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[Config(typeof(FixedJitTierSingleInvocationConfig))]
public class SlabStepBenchmarks
{
    private const int STEPS = 30;
    private const float STEP = 1f / 60f;
    private const int MOST_SETTLING_FRAMES = 1800;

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
        if (!m_host.RunUntil(() => AwakeBodies() == 0, MOST_SETTLING_FRAMES))
        {
            throw new InvalidOperationException($"the ragdolls did not fall asleep in {MOST_SETTLING_FRAMES} frames");
        }
        BenchTerrain.RandomCuts(BenchTerrain.Build(10, 14, x: 12f), 200, seed: 5);
        m_host.RunFrame();
        if (Phase == "steady")
        {
            m_host.RunFrames(180);
        }
        // Building a slab leaves garbage; collected here, so a collection it triggers is not timed as a step's.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int awake = AwakeBodies();
        if (awake != 0)
        {
            throw new InvalidOperationException($"{Phase}: {awake} ragdoll bodies awake when the steps are measured");
        }
    }

    private static int AwakeBodies() => Component.FindObjectsOfType<Rigidbody>().Count(body => !body.IsKinematic && !body.IsSleeping);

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
