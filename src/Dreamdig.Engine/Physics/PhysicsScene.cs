using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// The physics world of one engine runtime, on Jitter2. Each fixed step it pulls teleported transforms
/// into the bodies, applies gravity, forces and drag, steps Jitter2 once, writes the simulated poses
/// back, and works out trigger overlaps and new contacts; the callbacks follow after the step.
/// Component changes (colliders enabled, rebuilt or removed) are gathered and applied before the next
/// step or query, so a frame can rebuild many colliders for the cost of one pass.
/// </summary>
public sealed partial class PhysicsScene : IEngineSystem
{
    private const float CCD_FRACTION = 0.25f;
    /// <summary>Longest move, in units and degrees, that a kinematic body written through its transform sweeps in one step.</summary>
    private const float KINEMATIC_SWEEP_DISTANCE = 1f;
    private const float KINEMATIC_SWEEP_ANGLE = 30f;

    private readonly EngineRuntime m_runtime;
    private readonly Dictionary<ulong, Collider> m_shapeColliders = new();
    private readonly List<PhysicsBody> m_bodies = new();
    /// <summary>The bodies of <see cref="m_bodies"/> that a <see cref="Rigidbody"/> owns, in the same order: a slab's static blocks outnumber them a hundredfold.</summary>
    private readonly List<PhysicsBody> m_movers = new();
    private readonly TunnelGuard m_tunnelGuard;
    private readonly BlowUpGuard m_blowUpGuard = new();
    private readonly FallOutGuard m_fallOutGuard;
    private readonly LockedAxisFrictionGuard m_lockedFriction;
    private readonly List<Collider> m_unresolved = new();
    private readonly List<PhysicsBody> m_dirtyBodies = new();
    /// <summary>Static meshes whose new triangles wait until a body comes near, in the order they began to wait.</summary>
    private readonly List<PhysicsBody> m_deferredMeshes = new();
    private readonly List<JBoundingBox> m_reaches = new();
    private readonly List<Collider> m_triggers = new();
    private readonly HashSet<Collider> m_colliders = new(ReferenceEqualityComparer.Instance);
    private readonly List<IPhysicsStepListener> m_listeners = new();
    private readonly HashSet<(ulong, ulong)> m_ignoredBodyPairs = new();
    private readonly HashSet<ColliderPair> m_ignoredColliderPairs = new();
    private readonly List<PhysicsEvent> m_events = new();
    private readonly List<PhysicsBody> m_pushed = new();
    private readonly TriggerTracker m_triggerTracker;
    private readonly ContactTracker m_contactTracker;
    private readonly PhysicsEventDispatcher m_dispatcher = new();
    private readonly RaycastQuery m_raycast;
    private bool m_triggersDirty;
    private bool m_pending;
    private int m_nextColliderId;
    private Vector3 m_gravity = new(0f, -9.81f, 0f);

    public PhysicsScene(EngineRuntime runtime)
    {
        m_runtime = runtime;
        World = new World();
        World.Gravity = JVector.Zero;
        World.SubstepCount = 4;
        World.SolverIterations = (8, 4);
        // Jitter2's pair set hashes with the process's random seed, so in its regular mode the order in which new
        // contacts are found, and so solved, changes from one process to the next: scripted runs and stage
        // solutions would not repeat. The deterministic mode solves in a fixed order at no cost measurable here.
        World.SolveMode = SolveMode.Deterministic;
        World.DynamicTree.Filter = StaticPairFilter.Pairs;
        World.BroadPhaseFilter = new CollisionFilter(this);
        World.NarrowPhaseFilter = new LockedAxisContactFilter(World.NarrowPhaseFilter);
        m_triggerTracker = new TriggerTracker(this);
        m_tunnelGuard = new TunnelGuard(this);
        m_fallOutGuard = new FallOutGuard(this);
        m_lockedFriction = new LockedAxisFrictionGuard(World);
        m_contactTracker = new ContactTracker(this);
        m_raycast = new RaycastQuery(this);
    }

    /// <summary>The physics scene of the running engine, or null when none is running.</summary>
    public static PhysicsScene? Current => EngineRuntime.CurrentOrNull?.Physics;

    internal static PhysicsScene RequireCurrent() => Current ?? throw new InvalidOperationException("no physics scene: the engine runtime was created without physics");

    internal World World { get; }

    /// <summary>Which layers collide in this world.</summary>
    public LayerCollisionTable LayerCollisions { get; } = new();

    /// <summary>Applied to every dynamic body that uses gravity; default (0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => m_gravity;
        set
        {
            if (!PhysicsConvert.IsFinite(value))
            {
                throw new ArgumentException($"gravity must be finite, got {value}");
            }
            m_gravity = value;
        }
    }

    /// <summary>Whether ray casts report triggers when a query leaves it to this setting.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Solver substeps per physics step: more is stiffer (stacks, ragdolls) and slower.</summary>
    public int SubstepCount
    {
        get => World.SubstepCount;
        set => World.SubstepCount = Math.Max(1, value);
    }

    public (int Solver, int Relaxation) SolverIterations
    {
        get => World.SolverIterations;
        set => World.SolverIterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relaxation));
    }

    /// <summary>Number of bodies in the world, static geometry included.</summary>
    public int BodyCount
    {
        get
        {
            Flush();
            return m_bodies.Count;
        }
    }

    /// <summary>Number of Jitter2 shapes in the world (a mesh collider has one per triangle).</summary>
    public int ShapeCount
    {
        get
        {
            CompleteDeferredMeshes();
            return m_shapeColliders.Count;
        }
    }

    internal IReadOnlyList<PhysicsBody> Bodies => m_bodies;

    /// <summary>The shapes a body is about to lose, while it loses them: one set for the scene, so no block keeps its own.</summary>
    internal HashSet<RigidBodyShape> LeavingShapes { get; } = new(ReferenceEqualityComparer.Instance);

    internal IReadOnlyCollection<Collider> Colliders => m_colliders;

    // ---- the frame loop ----

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    void IEngineSystem.AfterFixedStep() => DispatchEvents();

    void IEngineSystem.Shutdown()
    {
        m_events.Clear();
        m_triggerTracker.Clear();
        m_contactTracker.Clear();
        World.Dispose();
    }
}
