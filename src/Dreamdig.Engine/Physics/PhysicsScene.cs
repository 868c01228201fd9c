using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// The physics world of one engine runtime, on Jitter2. Each fixed step it pulls teleported transforms
/// into the bodies, applies gravity, forces and drag, steps Jitter2 once, writes the simulated poses
/// back, and works out trigger overlaps and new contacts; the callbacks follow after the step.
/// Component changes (colliders enabled, rebuilt or removed) are gathered and applied before the next
/// step or query, so a frame can rebuild many colliders for the cost of one pass.
/// </summary>
public sealed class PhysicsScene : IEngineSystem
{
    private const float CCD_FRACTION = 0.25f;

    private static EngineRuntime? s_cachedRuntime;
    private static PhysicsScene? s_cachedScene;

    private readonly EngineRuntime m_runtime;
    private readonly Dictionary<ulong, Collider> m_shapeColliders = new();
    private readonly List<PhysicsBody> m_bodies = new();
    private readonly TunnelGuard m_tunnelGuard;
    private readonly List<Collider> m_unresolved = new();
    private readonly List<PhysicsBody> m_dirtyBodies = new();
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
        World.BroadPhaseFilter = new CollisionFilter(this);
        m_triggerTracker = new TriggerTracker(this);
        m_tunnelGuard = new TunnelGuard(this);
        m_contactTracker = new ContactTracker(this);
        m_raycast = new RaycastQuery(this);
    }

    /// <summary>The physics scene of the running engine, or null when none is running.</summary>
    public static PhysicsScene? Current
    {
        get
        {
            if (!EngineRuntime.HasCurrent)
            {
                return null;
            }
            EngineRuntime runtime = EngineRuntime.Current;
            if (!ReferenceEquals(runtime, s_cachedRuntime))
            {
                s_cachedScene = runtime.GetSystem<PhysicsScene>();
                s_cachedRuntime = runtime;
            }
            return s_cachedScene;
        }
    }

    internal static PhysicsScene RequireCurrent() => Current ?? throw new InvalidOperationException("no physics scene: the engine runtime was created without physics");

    internal World World { get; }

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
            Flush();
            return m_shapeColliders.Count;
        }
    }

    internal IReadOnlyList<PhysicsBody> Bodies => m_bodies;

    internal IReadOnlyCollection<Collider> Colliders => m_colliders;

    // ---- queries ----

    /// <summary>The first collider along a ray, within <paramref name="maxDistance"/>, on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DEFAULT_RAYCAST_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.USE_GLOBAL)
    {
        Flush();
        return m_raycast.First(origin, direction, maxDistance, layerMask, HitsTriggers(triggers), out hit);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DEFAULT_RAYCAST_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.USE_GLOBAL)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray, nearest first; one hit per collider.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DEFAULT_RAYCAST_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.USE_GLOBAL)
    {
        Flush();
        return m_raycast.All(origin, direction, maxDistance, layerMask, HitsTriggers(triggers));
    }

    internal bool RaycastCollider(Collider collider, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        Flush();
        return m_raycast.Against(collider, origin, direction, maxDistance, out hit);
    }

    /// <summary>Stops or restores contacts between two colliders (triggers included).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        EnsureId(a);
        EnsureId(b);
        var pair = new ColliderPair(a, b);
        if (ignore)
        {
            m_ignoredColliderPairs.Add(pair);
        }
        else
        {
            m_ignoredColliderPairs.Remove(pair);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => m_ignoredColliderPairs.Count > 0 && m_ignoredColliderPairs.Contains(new ColliderPair(a, b));

    /// <summary>Wireframes of every collider in the world for a debug overlay, appended to <paramref name="lines"/>.</summary>
    public void CollectColliderWireframes(List<DebugLine> lines, int layerMask = PhysicsLayers.ALL_LAYERS)
    {
        Flush();
        ColliderWireframes.Collect(this, lines, layerMask);
    }

    // ---- the frame loop ----

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    void IEngineSystem.AfterFixedStep() => DispatchEvents();

    void IEngineSystem.Shutdown()
    {
        m_events.Clear();
        m_triggerTracker.Clear();
        m_contactTracker.Clear();
        World.Dispose();
        if (ReferenceEquals(s_cachedScene, this))
        {
            s_cachedScene = null;
            s_cachedRuntime = null;
        }
    }

    /// <summary>One physics step: sync, forces, Jitter2, write-back, overlap and contact bookkeeping.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }
        Flush();
        PullMovedTransforms();
        Flush();
        for (int i = 0; i < m_listeners.Count; i++)
        {
            m_listeners[i].BeforePhysicsStep(dt);
        }
        Flush();
        foreach (PhysicsBody body in m_bodies)
        {
            if (body.Owner != null)
            {
                PrepareBody(body, body.Owner, dt);
            }
        }
        foreach (PhysicsBody body in m_bodies)
        {
            if (body.Owner != null)
            {
                body.VelocityBeforeStep = body.Body.Velocity.ToNumerics();
                body.AngularVelocityBeforeStep = body.Body.AngularVelocity.ToNumerics();
            }
        }
        m_tunnelGuard.BeforeStep(m_bodies);
        World.Step(dt, false);
        m_tunnelGuard.AfterStep();
        PushSimulatedPoses(dt);
        for (int i = 0; i < m_listeners.Count; i++)
        {
            m_listeners[i].AfterPhysicsStep(dt);
        }
        if (m_triggersDirty)
        {
            RefreshTriggerList();
        }
        m_triggerTracker.Update(m_triggers);
        m_triggerTracker.EmitEvents(m_events);
        m_contactTracker.Update(m_bodies, m_events);
    }

    /// <summary>Delivers the trigger and contact callbacks gathered by the last steps.</summary>
    internal void DispatchEvents()
    {
        if (m_events.Count == 0)
        {
            return;
        }
        m_dispatcher.Dispatch(m_events);
        m_events.Clear();
    }

    /// <summary>Applies collider and body changes gathered since the last flush.</summary>
    internal void Flush()
    {
        if (!m_pending)
        {
            return;
        }
        for (int i = 0; i < m_unresolved.Count; i++)
        {
            Resolve(m_unresolved[i]);
        }
        m_unresolved.Clear();

        for (int i = m_bodies.Count - 1; i >= 0; i--)
        {
            PhysicsBody body = m_bodies[i];
            if (body.Dead)
            {
                RemoveBody(body, i);
            }
        }
        foreach (PhysicsBody body in m_dirtyBodies)
        {
            if (!body.Dead && body.ShapesDirty)
            {
                body.RebuildShapes();
            }
        }
        m_dirtyBodies.Clear();
        m_triggersDirty = true;
        m_pending = false;
    }

    // ---- registration (called by the components) ----

    internal void AddCollider(Collider collider)
    {
        EnsureId(collider);
        collider.m_registered = true;
        m_colliders.Add(collider);
        MarkUnresolved(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        collider.m_registered = false;
        m_colliders.Remove(collider);
        MarkUnresolved(collider);
    }

    internal void MarkColliderChanged(Collider collider)
    {
        if (collider.m_body != null)
        {
            MarkBodyChanged(collider.m_body);
        }
        m_triggersDirty = true;
    }

    internal void MarkBodyChanged(PhysicsBody body)
    {
        body.ShapesDirty = true;
        m_dirtyBodies.Add(body);
        m_pending = true;
    }

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        var body = new PhysicsBody(this, rigidbody.Transform, rigidbody);
        rigidbody.ConfigureNewBody(body);
        m_bodies.Add(body);
        MarkBodyChanged(body);
        foreach (Collider collider in rigidbody.GetComponentsInChildren<Collider>())
        {
            if (collider.m_registered)
            {
                MarkUnresolved(collider);
            }
        }
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        PhysicsBody? body = rigidbody.m_body;
        if (body == null)
        {
            return;
        }
        rigidbody.ForgetBody();
        body.Dead = true;
        foreach (Collider collider in body.Colliders)
        {
            MarkUnresolved(collider);
        }
        m_pending = true;
    }

    internal void TeleportFromTransform(Rigidbody rigidbody)
    {
        Flush();
        rigidbody.m_body?.PullPose();
    }

    internal void AddListener(IPhysicsStepListener listener)
    {
        if (m_listeners.FindIndex(l => ReferenceEquals(l, listener)) < 0)
        {
            m_listeners.Add(listener);
        }
    }

    internal void RemoveListener(IPhysicsStepListener listener) => RemoveReference(m_listeners, listener);

    /// <summary>Engine objects compare equal to each other once destroyed, so lists of them are searched by reference.</summary>
    internal static void RemoveReference<T>(List<T> list, T item) where T : class
    {
        int index = list.FindIndex(x => ReferenceEquals(x, item));
        if (index >= 0)
        {
            list.RemoveAt(index);
        }
    }

    internal void IgnoreBodyPair(JRigidBody a, JRigidBody b, bool ignore)
    {
        (ulong, ulong) key = a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
        if (ignore)
        {
            m_ignoredBodyPairs.Add(key);
        }
        else
        {
            m_ignoredBodyPairs.Remove(key);
        }
    }

    internal bool IsIgnored(Collider a, Collider b)
    {
        if (m_ignoredColliderPairs.Count > 0 && m_ignoredColliderPairs.Contains(new ColliderPair(a, b)))
        {
            return true;
        }
        if (m_ignoredBodyPairs.Count > 0 && a.m_body != null && b.m_body != null)
        {
            ulong ia = a.m_body.Body.RigidBodyId, ib = b.m_body.Body.RigidBodyId;
            return m_ignoredBodyPairs.Contains(ia < ib ? (ia, ib) : (ib, ia));
        }
        return false;
    }

    internal void MapShape(RigidBodyShape shape, Collider collider) => m_shapeColliders[shape.ShapeId] = collider;

    internal void UnmapShape(RigidBodyShape shape) => m_shapeColliders.Remove(shape.ShapeId);

    /// <summary>Bodies put back in front of a mesh wall they had been pushed through.</summary>
    internal int TunnelCorrections => m_tunnelGuard.Corrections;

    internal bool TryGetCollider(ulong shapeId, out Collider? collider) => m_shapeColliders.TryGetValue(shapeId, out collider);

    internal bool TryGetCollider(IDynamicTreeProxy proxy, out Collider? collider)
    {
        if (proxy is RigidBodyShape shape)
        {
            return m_shapeColliders.TryGetValue(shape.ShapeId, out collider);
        }
        collider = null;
        return false;
    }

    // ---- internals ----

    private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.COLLIDE || (q == QueryTriggerInteraction.USE_GLOBAL && QueriesHitTriggers);

    private void EnsureId(Collider collider)
    {
        if (collider.m_id == 0)
        {
            collider.m_id = ++m_nextColliderId;
        }
    }

    private void MarkUnresolved(Collider collider)
    {
        m_unresolved.Add(collider);
        m_pending = true;
        m_triggersDirty = true;
    }

    /// <summary>Puts a collider on the body it now belongs to: the nearest live body among its parents, else static geometry of its own.</summary>
    private void Resolve(Collider collider)
    {
        PhysicsBody? old = collider.m_body;
        PhysicsBody? target = null;
        if (collider.m_registered && !collider.IsDestroyed)
        {
            target = FindOwner(collider);
            if (target == null)
            {
                target = old is { IsStatic: true, Dead: false } && ReferenceEquals(old.Transform, collider.Transform) ? old : CreateStaticBody(collider);
            }
        }
        if (ReferenceEquals(old, target))
        {
            return;
        }
        if (old != null)
        {
            RemoveReference(old.Colliders, collider);
            collider.m_shapes.Clear();
            if (old.IsStatic && old.Colliders.Count == 0)
            {
                old.Dead = true;
            }
            else
            {
                MarkBodyChanged(old);
            }
        }
        collider.m_body = target;
        if (target != null)
        {
            if (target.Colliders.FindIndex(c => ReferenceEquals(c, collider)) < 0)
            {
                target.Colliders.Add(collider);
            }
            MarkBodyChanged(target);
        }
    }

    private static PhysicsBody? FindOwner(Collider collider)
    {
        for (Transform? t = collider.Transform; t != null; t = t.Parent)
        {
            Rigidbody? rigidbody = t.GameObject.GetComponent<Rigidbody>();
            if (rigidbody != null && rigidbody.m_body != null && !rigidbody.m_body.Dead)
            {
                return rigidbody.m_body;
            }
        }
        return null;
    }

    private PhysicsBody CreateStaticBody(Collider collider)
    {
        var body = new PhysicsBody(this, collider.Transform, null);
        m_bodies.Add(body);
        return body;
    }

    private void RemoveBody(PhysicsBody body, int index)
    {
        body.RemoveAllShapes();
        foreach (Collider collider in body.Colliders)
        {
            if (ReferenceEquals(collider.m_body, body))
            {
                collider.m_body = null;
            }
        }
        body.Colliders.Clear();
        World.Remove(body.Body);
        m_bodies.RemoveAt(index);
    }

    private void RefreshTriggerList()
    {
        m_triggersDirty = false;
        m_triggers.Clear();
        foreach (Collider collider in m_colliders)
        {
            if (collider.IsTrigger && collider.m_body != null)
            {
                m_triggers.Add(collider);
            }
        }
        m_triggers.Sort(static (a, b) => a.m_id.CompareTo(b.m_id));
    }

    /// <summary>Transforms written since the last step teleport their bodies; child colliders that moved rebuild their body.</summary>
    private void PullMovedTransforms()
    {
        foreach (PhysicsBody body in m_bodies)
        {
            if (body.Dead)
            {
                continue;
            }
            bool moved = body.SyncedVersion != body.Transform.Version;
            bool reshape = false;
            foreach (Collider collider in body.Colliders)
            {
                if ((moved || body.HasChildColliders) && body.ColliderMoved(collider))
                {
                    reshape = true;
                }
            }
            if (reshape)
            {
                MarkBodyChanged(body);
            }
            if (moved)
            {
                body.PullPose();
            }
        }
    }

    /// <summary>Gravity, forces and drag as velocity changes before the step; kinematic moves become velocities.</summary>
    private void PrepareBody(PhysicsBody body, Rigidbody rb, float dt)
    {
        rb.m_movedThisStep = false;
        JRigidBody jb = body.Body;
        if (rb.IsKinematic)
        {
            rb.ClearPending();
            if (rb.m_movePosition.HasValue || rb.m_moveRotation.HasValue)
            {
                Vector3 targetPosition = rb.m_movePosition ?? body.WorldPosition;
                Quaternion targetRotation = rb.m_moveRotation ?? body.WorldRotation;
                Vector3 targetCenter = targetPosition + Vector3.Transform(body.CenterOfMass, targetRotation);
                jb.Velocity = ((targetCenter - jb.Position.ToNumerics()) / dt).ToJitter();
                jb.AngularVelocity = (AngularVelocityBetween(body.WorldRotation, targetRotation) / dt).ToJitter();
                rb.m_movedThisStep = true;
                jb.SetActivationState(true);
            }
            return;
        }

        if (rb.m_movePosition.HasValue || rb.m_moveRotation.HasValue)
        {
            // A dynamic body is simply placed at the target, keeping its velocity.
            Transform t = body.Transform;
            if (rb.m_movePosition.HasValue)
            {
                t.Position = rb.m_movePosition.Value;
            }
            if (rb.m_moveRotation.HasValue)
            {
                t.Rotation = rb.m_moveRotation.Value;
            }
            body.PullPose();
            rb.m_movePosition = null;
            rb.m_moveRotation = null;
        }

        if (!jb.IsActive && !rb.m_hasPending)
        {
            return;
        }

        Vector3 v = jb.Velocity.ToNumerics();
        Vector3 w = jb.AngularVelocity.ToNumerics();
        float inverseMass = 1f / rb.Mass;
        // Continuous pushes (gravity, forces, accelerations) go into Jitter's per-substep velocity change, so
        // contacts and joints meet them in every substep as they would gravity: a body resting on the ground
        // or hanging from a joint then settles instead of buzzing. Impulses and velocity changes act at once.
        Vector3 linearRate = rb.UseGravity ? m_gravity : Vector3.Zero;
        Vector3 angularRate = Vector3.Zero;
        if (rb.m_hasPending)
        {
            linearRate += rb.m_pendingForce * inverseMass + rb.m_pendingAcceleration;
            v += rb.m_pendingImpulse * inverseMass + rb.m_pendingVelocityChange;
            JSymmetricMatrix inverseInertia = jb.Data.InverseInertiaWorld;
            if (rb.m_pendingTorque != Vector3.Zero)
            {
                angularRate += JVector.Transform(rb.m_pendingTorque.ToJitter(), inverseInertia).ToNumerics();
            }
            if (rb.m_pendingAngularImpulse != Vector3.Zero)
            {
                w += JVector.Transform(rb.m_pendingAngularImpulse.ToJitter(), inverseInertia).ToNumerics();
            }
            angularRate += rb.m_pendingAngularAcceleration;
            w += rb.m_pendingAngularVelocityChange;
            rb.ClearPending();
        }
        v *= 1f / (1f + rb.Drag * dt);
        w *= 1f / (1f + rb.AngularDrag * dt);
        float maxW = rb.MaxAngularVelocity;
        if (maxW > 0f && w.LengthSquared() > maxW * maxW)
        {
            w = Vector3.Normalize(w) * maxW;
        }
        RigidbodyConstraints locks = rb.Constraints;
        if (locks != RigidbodyConstraints.NONE)
        {
            v = ClearLocked(v, locks, RigidbodyConstraints.FREEZE_POSITION_X, RigidbodyConstraints.FREEZE_POSITION_Y, RigidbodyConstraints.FREEZE_POSITION_Z);
            w = ClearLocked(w, locks, RigidbodyConstraints.FREEZE_ROTATION_X, RigidbodyConstraints.FREEZE_ROTATION_Y, RigidbodyConstraints.FREEZE_ROTATION_Z);
            linearRate = ClearLocked(linearRate, locks, RigidbodyConstraints.FREEZE_POSITION_X, RigidbodyConstraints.FREEZE_POSITION_Y, RigidbodyConstraints.FREEZE_POSITION_Z);
            angularRate = ClearLocked(angularRate, locks, RigidbodyConstraints.FREEZE_ROTATION_X, RigidbodyConstraints.FREEZE_ROTATION_Y, RigidbodyConstraints.FREEZE_ROTATION_Z);
        }
        // Continuous collision only for bodies fast enough to cross their own thickness in a step: a small
        // ball falling onto a zero-thickness terrain wall would otherwise be found already behind it.
        bool fast = rb.ContinuousCollision || (v + linearRate * dt).Length() * dt > CCD_FRACTION * body.ThinnestHalfExtent;
        if (jb.EnableCcd != fast)
        {
            jb.EnableCcd = fast;
        }
        // Written to the raw state: the property setters would wake the body every step and it could never sleep.
        float substep = dt / World.SubstepCount;
        ref RigidBodyData data = ref jb.Data;
        data.Velocity = v.ToJitter();
        data.AngularVelocity = w.ToJitter();
        data.DeltaVelocity = (linearRate * substep).ToJitter();
        data.DeltaAngularVelocity = (angularRate * substep).ToJitter();
    }

    private static Vector3 ClearLocked(Vector3 v, RigidbodyConstraints locks, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z)
    {
        return new Vector3((locks & x) != 0 ? 0f : v.X, (locks & y) != 0 ? 0f : v.Y, (locks & z) != 0 ? 0f : v.Z);
    }

    private void PushSimulatedPoses(float dt)
    {
        m_pushed.Clear();
        foreach (PhysicsBody body in m_bodies)
        {
            Rigidbody? rb = body.Owner;
            if (rb == null || body.Dead)
            {
                continue;
            }
            if (rb.IsKinematic)
            {
                if (!rb.m_movedThisStep)
                {
                    continue;
                }
                FinishKinematicMove(body, rb);
            }
            else if (!body.Body.IsActive)
            {
                // Jitter puts an island to sleep at the start of a step, keeping the velocity that step was given.
                ref RigidBodyData data = ref body.Body.Data;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
                data.DeltaVelocity = JVector.Zero;
                data.DeltaAngularVelocity = JVector.Zero;
                continue;
            }
            if (!IsFinitePose(body.Body))
            {
                RecoverFromNonFinite(body);
                continue;
            }
            body.Depth = body.Transform.Depth;
            m_pushed.Add(body);
        }
        // Parents first, so a child body's final world pose is its own simulated one.
        m_pushed.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (PhysicsBody body in m_pushed)
        {
            body.PushPose();
        }
        foreach (PhysicsBody body in m_pushed)
        {
            body.SyncedVersion = body.Transform.Version;
            foreach (Collider collider in body.Colliders)
            {
                collider.m_builtVersion = collider.Transform.Version;
            }
        }
    }

    private static void FinishKinematicMove(PhysicsBody body, Rigidbody rb)
    {
        JRigidBody jb = body.Body;
        Quaternion targetRotation = rb.m_moveRotation ?? body.WorldRotation;
        if (rb.m_movePosition.HasValue || rb.m_moveRotation.HasValue)
        {
            Vector3 targetPosition = rb.m_movePosition ?? body.WorldPosition;
            Vector3 targetCenter = targetPosition + Vector3.Transform(body.CenterOfMass, targetRotation);
            // Integration lands within rounding of the target; land exactly so repeated moves do not drift.
            if (Vector3.DistanceSquared(targetCenter, jb.Position.ToNumerics()) > 1e-10f)
            {
                jb.Position = targetCenter.ToJitter();
            }
            if (MathF.Abs(Quaternion.Dot(targetRotation, jb.Orientation.ToNumerics())) < 0.9999999f)
            {
                jb.Orientation = targetRotation.ToJitter();
            }
        }
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        rb.m_movePosition = null;
        rb.m_moveRotation = null;
    }

    private static bool IsFinitePose(JRigidBody body)
    {
        return PhysicsConvert.IsFinite(body.Position.ToNumerics()) && PhysicsConvert.IsFinite(body.Orientation.ToNumerics())
            && PhysicsConvert.IsFinite(body.Velocity.ToNumerics()) && PhysicsConvert.IsFinite(body.AngularVelocity.ToNumerics());
    }

    /// <summary>A body that blew up goes back to its last written pose at rest rather than spreading NaN.</summary>
    private static void RecoverFromNonFinite(PhysicsBody body)
    {
        DebugLog.LogWarning($"physics: '{body.Transform.GameObject.HierarchyPath}' reached a non-finite state; reset to its last pose");
        body.Body.Velocity = JVector.Zero;
        body.Body.AngularVelocity = JVector.Zero;
        body.PullPose();
    }

    /// <summary>The angular velocity (radians, world axes) that turns <paramref name="from"/> into <paramref name="to"/> in one unit of time.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
        {
            return axis * 2f;
        }
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * angle;
    }
}
