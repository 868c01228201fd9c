using System.Numerics;

namespace Dreamdig.Engine.Rendering;

/// <summary>
/// A CPU particle effect drawn as camera-facing quads. It simulates in scaled time after the late hooks.
/// The object's scale (its largest axis, parents included) scales where particles are born, how fast they
/// move and how big they are, so an effect made at scale 4 looks the same, four times larger.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const float GRAVITY = 9.81f;


    private ParticleMainModule m_main = new();
    private ParticleEmissionModule m_emission = new();
    private ParticleShapeModule m_shape = new();
    private ParticleColorOverLifetimeModule m_colorOverLifetime = new();
    private Material? m_material;

    // Each system draws from its own seeded sequence: effects never disturb the game's random numbers.
    [NonSerialized]
    private Random m_random = new(unchecked(0x5eed + 7919 * NextSeed()));
    [NonSerialized]
    private Particle[] m_particles = new Particle[16];
    [NonSerialized]
    private int m_count;
    [NonSerialized]
    private bool m_playing;
    [NonSerialized]
    private bool m_emitting;
    [NonSerialized]
    private float m_cycleTime;
    [NonSerialized]
    private float m_emitCredit;
    [NonSerialized]
    private int[] m_burstCyclesFired = Array.Empty<int>();

    public ParticleMainModule Main => m_main;

    public ParticleEmissionModule Emission => m_emission;

    public ParticleShapeModule Shape => m_shape;

    public ParticleColorOverLifetimeModule ColorOverLifetime => m_colorOverLifetime;

    /// <summary>How particles are drawn; null uses a soft round spot, alpha-blended.</summary>
    public Material? Material
    {
        get => m_material;
        set => m_material = value;
    }

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>; a non-looping run also ends when its last particle dies.</summary>
    public bool IsPlaying => m_playing;

    /// <summary>Still giving birth to particles.</summary>
    public bool IsEmitting => m_emitting;

    public bool IsStopped => !m_playing && m_count == 0;

    public int ParticleCount => m_count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => m_cycleTime;

    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlaySelf();
            return;
        }
        foreach (ParticleSystem system in Targets())
        {
            system.PlaySelf();
        }
    }

    /// <summary>Stops emitting; particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (!withChildren)
        {
            StopSelf(clear);
            return;
        }
        foreach (ParticleSystem system in Targets())
        {
            system.StopSelf(clear);
        }
    }

    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            m_count = 0;
            return;
        }
        foreach (ParticleSystem system in Targets())
        {
            system.m_count = 0;
        }
    }

    private void StopSelf(bool clear)
    {
        m_playing = false;
        m_emitting = false;
        if (clear)
        {
            m_count = 0;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        Matrix4x4 toSimulation = EmitterToSimulation(out float scale);
        for (int i = 0; i < count; i++)
        {
            Spawn(toSimulation, scale);
        }
    }

    /// <summary>Advances the effect by <paramref name="deltaTime"/> seconds.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }
        AgeParticles(deltaTime);
        if (m_emitting)
        {
            EmitOver(deltaTime);
        }
        if (m_playing && !m_emitting && m_count == 0)
        {
            m_playing = false;
        }
    }

    /// <summary>
    /// World position, edge length and colour (before the material colour) of particle <paramref name="index"/>.
    /// </summary>
    public void GetWorldParticle(int index, in Matrix4x4 simulationToWorld, float scale, out Vector3 position, out float size, out Color color)
    {
        ref Particle p = ref m_particles[index];
        position = Vector3.Transform(p.Position, simulationToWorld);
        size = p.Size * (Main.SimulationSpace == ParticleSimulationSpace.LOCAL ? scale : 1f);
        color = p.Color;
        if (ColorOverLifetime.Enabled)
        {
            color *= Color.Lerp(ColorOverLifetime.Start, ColorOverLifetime.End, p.Age / p.Lifetime);
        }
    }

    /// <summary>Matrix from simulation space to world space, and the uniform scale it carries.</summary>
    public Matrix4x4 SimulationToWorld(out float scale)
    {
        scale = UniformScale();
        return Main.SimulationSpace == ParticleSimulationSpace.LOCAL ? EmitterMatrix(scale) : Matrix4x4.Identity;
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Current.ParticleSystems.Add(this);
        if (Main.PlayOnAwake && !m_playing)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Current.ParticleSystems.Remove(this);
        // A hidden effect ends as it would on screen: nothing left to show when it comes back.
        m_playing = false;
        m_emitting = false;
        m_count = 0;
    }

    protected internal override void LateUpdate() => Simulate(Dreamdig.Engine.Time.DeltaTime);

    private void PlaySelf()
    {
        if (m_playing && m_emitting)
        {
            return;
        }
        m_playing = true;
        m_emitting = true;
        m_cycleTime = 0f;
        m_emitCredit = 0f;
        ResetBursts();
    }

    // Alone (without children) a system acts on itself directly: the sand's effect starts and stops with every dig.
    private ParticleSystem[] Targets() => GetComponentsInChildren<ParticleSystem>(true);

    private void ResetBursts()
    {
        if (m_burstCyclesFired.Length != Emission.Bursts.Count)
        {
            m_burstCyclesFired = new int[Emission.Bursts.Count];
        }
        Array.Clear(m_burstCyclesFired);
    }

    private void AgeParticles(float dt)
    {
        Vector3 acceleration = GravityInSimulationSpace();
        int i = 0;
        while (i < m_count)
        {
            ref Particle p = ref m_particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                m_particles[i] = m_particles[--m_count];
                continue;
            }
            p.Velocity += acceleration * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        float remaining = dt;
        Matrix4x4 toSimulation = EmitterToSimulation(out float scale);
        while (remaining > 0f && m_emitting)
        {
            float cycleLeft = MathF.Max(0f, Main.Duration - m_cycleTime);
            float step = MathF.Min(remaining, cycleLeft);
            EmitWithinCycle(step, toSimulation, scale);
            remaining -= step;
            if (m_cycleTime >= Main.Duration)
            {
                if (!Main.Loop || Main.Duration <= 0f)
                {
                    m_emitting = false;
                    break;
                }
                m_cycleTime = 0f;
                ResetBursts();
            }
        }
    }

    private void EmitWithinCycle(float step, in Matrix4x4 toSimulation, float scale)
    {
        m_cycleTime += step;
        if (!Emission.Enabled)
        {
            return;
        }
        m_emitCredit += Emission.RateOverTime * step;
        int born = (int)m_emitCredit;
        m_emitCredit -= born;
        for (int i = 0; i < born; i++)
        {
            Spawn(toSimulation, scale);
        }
        if (m_burstCyclesFired.Length != Emission.Bursts.Count)
        {
            Array.Resize(ref m_burstCyclesFired, Emission.Bursts.Count);
        }
        for (int b = 0; b < Emission.Bursts.Count; b++)
        {
            ParticleBurst burst = Emission.Bursts[b];
            while (m_burstCyclesFired[b] < Math.Max(1, burst.Cycles)
                   && burst.Time + m_burstCyclesFired[b] * burst.Interval <= m_cycleTime)
            {
                m_burstCyclesFired[b]++;
                for (int i = 0; i < burst.Count; i++)
                {
                    Spawn(toSimulation, scale);
                }
            }
        }
    }

    private void Spawn(in Matrix4x4 emitterToSimulation, float scale)
    {
        if (m_count >= Main.MaxParticles)
        {
            return;
        }
        if (m_count == m_particles.Length)
        {
            Array.Resize(ref m_particles, Math.Min(Math.Max(16, m_particles.Length * 2), Math.Max(16, Main.MaxParticles)));
        }
        ShapePoint(out Vector3 localPosition, out Vector3 localDirection);
        float speed = Main.StartSpeed.Pick(m_random);
        bool world = Main.SimulationSpace == ParticleSimulationSpace.WORLD;
        m_particles[m_count++] = new Particle
        {
            Position = Vector3.Transform(localPosition, emitterToSimulation),
            Velocity = Vector3.TransformNormal(localDirection * speed, emitterToSimulation),
            Color = Main.StartColor,
            Size = Main.StartSize.Pick(m_random) * (world ? scale : 1f),
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, Main.StartLifetime.Pick(m_random)),
        };
    }

    /// <summary>Birth point and unit direction in the emitter's own unscaled space.</summary>
    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        ParticleShapeType type = Shape.Enabled ? Shape.ShapeType : ParticleShapeType.POINT;
        switch (type)
        {
            case ParticleShapeType.SPHERE:
            {
                direction = RandomUnitVector();
                position = direction * (Shape.Radius * MathF.Cbrt(m_random.NextSingle()));
                return;
            }
            case ParticleShapeType.CONE:
            {
                float angle = m_random.NextSingle() * MathF.Tau;
                float r = Shape.Radius * MathF.Sqrt(m_random.NextSingle());
                var onDisc = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                position = onDisc * r;
                // Particles at the rim lean out by the full cone angle, those at the centre go straight.
                float lean = Shape.Radius > 0f ? r / Shape.Radius : m_random.NextSingle();
                float tilt = Math.Clamp(Shape.Angle, 0f, 90f) * Mathf.DEG_TO_RAD * lean;
                direction = Vector3.Normalize(onDisc * MathF.Sin(tilt) + Vector3.UnitZ * MathF.Cos(tilt));
                return;
            }
            default:
                position = Vector3.Zero;
                direction = Vector3.UnitZ;
                return;
        }
    }

    private Vector3 RandomUnitVector()
    {
        float z = m_random.NextSingle() * 2f - 1f;
        float a = m_random.NextSingle() * MathF.Tau;
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>Local simulation stores emitter space as is; world simulation bakes the emitter's pose and scale in.</summary>
    private Matrix4x4 EmitterToSimulation(out float scale)
    {
        scale = UniformScale();
        return Main.SimulationSpace == ParticleSimulationSpace.WORLD ? EmitterMatrix(scale) : Matrix4x4.Identity;
    }

    private Vector3 GravityInSimulationSpace()
    {
        Vector3 g = new Vector3(0f, -GRAVITY, 0f) * Main.GravityModifier;
        if (g == Vector3.Zero || Main.SimulationSpace == ParticleSimulationSpace.WORLD)
        {
            return g;
        }
        // Gravity pulls straight down in the world whatever the emitter's pose or size.
        float scale = UniformScale();
        return Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation)) / MathF.Max(scale, 1e-6f);
    }

    private Matrix4x4 EmitterMatrix(float scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    private float UniformScale()
    {
        Vector3 s = Transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    /// <summary>Each runtime numbers its particle systems from 1, so a run's effects do not depend on runs before it.</summary>
    private static int NextSeed() => EngineRuntime.CurrentOrNull is { } runtime ? Interlocked.Increment(ref runtime.Local<SeedCounter>().Count) : 0;

    private sealed class SeedCounter
    {
        public int Count;
    }
}
