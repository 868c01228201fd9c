using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Bench;

/// <summary>
/// A winch: a drum on a motor hinge with a 15 kg box on about 8 units of rope (some 16 links). Reeling runs one
/// fixed step with the drum turning at the game's winch speed, in while the rope is longer than 9 units and out
/// while it is shorter than 4, so every measured step winds, and now and then a link is wound on or off. Hanging
/// runs one step with the drum still.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 30)]
public class CableReelBenchmarks
{
    private const float STEP = 1f / 60f;
    private const float DRUM_SPEED = 200f;

    private HeadlessHost m_host = null!;
    private PhysicsScene m_scene = null!;
    private HingeJoint m_drum = null!;
    private Cable m_cable = null!;
    private float m_direction = 1f;

    [GlobalSetup]
    public void Setup()
    {
        m_host = BenchTerrain.NewHost();
        m_scene = PhysicsScene.Current!;
        var drumObject = new GameObject("Drum");
        drumObject.Transform.Position = new Vector3(0f, 10f, 0f);
        Rigidbody drumBody = drumObject.AddComponent<Rigidbody>();
        drumBody.Mass = 2f;
        m_drum = drumObject.AddComponent<HingeJoint>();
        m_drum.Axis = Vector3.UnitZ;
        m_drum.UseMotor = true;
        m_drum.Motor = new JointMotor(0f, 300f);
        var loadObject = new GameObject("Load");
        loadObject.Transform.Position = new Vector3(0f, 2f, 0f);
        loadObject.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        Rigidbody load = loadObject.AddComponent<Rigidbody>();
        load.Mass = 15f;
        m_cable = new GameObject("Cable").AddComponent<Cable>();
        m_cable.Links.Add(CableLink.Rolling(drumBody, orientation: true, radius: 0.5f));
        m_cable.Links.Add(CableLink.Attachment(load, new Vector3(0f, 0.25f, 0f), Vector3.Zero));
        m_host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark(Description = "physics step: a winch reeling a 15 kg box in and out")]
    public void Reeling()
    {
        if (m_cable.RestLength > 9f)
        {
            m_direction = 1f;
        }
        else if (m_cable.RestLength < 4f)
        {
            m_direction = -1f;
        }
        m_drum.Motor = new JointMotor(m_direction * DRUM_SPEED, 300f);
        m_scene.Step(STEP);
        m_scene.DispatchEvents();
    }

    [Benchmark(Description = "physics step: a 15 kg box hanging still on a winch")]
    public void Hanging()
    {
        m_drum.Motor = new JointMotor(0f, 300f);
        m_scene.Step(STEP);
        m_scene.DispatchEvents();
    }
}
