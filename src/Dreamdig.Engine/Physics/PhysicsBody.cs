using System.Numerics;
using Dreamdig.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// One Jitter2 body and the colliders that give it shape. A <see cref="Rigidbody"/> owns one; a collider
/// without a body among its parents gets a static one of its own. The Jitter body sits at the centre of
/// mass (Jitter rotates bodies about their origin), so the transform is offset from it by
/// <see cref="CenterOfMass"/>.
/// </summary>
internal sealed class PhysicsBody
{
    private static readonly List<Collider> EMPTY = new();

    private readonly List<RigidBodyShape> m_allShapes = new();
    private readonly List<RigidBodyShape> m_scratch = new();
    private readonly List<RigidBodyShape> m_removed = new();
    private readonly List<RigidBodyShape> m_added = new();

    public PhysicsBody(PhysicsScene scene, Transform transform, Rigidbody? owner)
    {
        Scene = scene;
        Transform = transform;
        Owner = owner;
        Body = scene.World.CreateRigidBody();
        Body.Tag = this;
        Body.AffectedByGravity = false;
        Body.Damping = (0f, 0f);
        if (owner == null)
        {
            Body.MotionType = MotionType.Static;
        }
        PullPose();
    }

    public PhysicsScene Scene { get; }

    public JRigidBody Body { get; }

    /// <summary>Null for static geometry.</summary>
    public Rigidbody? Owner { get; }

    public Transform Transform { get; }

    public List<Collider> Colliders { get; } = new();

    /// <summary>Centre of mass in the transform's unscaled local frame.</summary>
    public Vector3 CenterOfMass { get; private set; }

    public int SyncedVersion { get; set; }

    public bool ShapesDirty { get; set; } = true;

    /// <summary>Something besides a mesh collider's triangles changed, so every shape is rebuilt.</summary>
    public bool NeedsFullRebuild { get; set; } = true;

    public bool Dead { get; set; }

    /// <summary>A static mesh whose new triangles wait, while nothing that could touch them is near, in <see cref="DeferredRegion"/>.</summary>
    public bool MeshRebuildDeferred { get; set; }

    /// <summary>The world box the waiting mesh's old and new triangles cover.</summary>
    public JBoundingBox DeferredRegion { get; set; }

    /// <summary>For a mesh collider that leaves sub-meshes out: the world box of its whole mesh as its shapes were last built.</summary>
    private JBoundingBox? m_builtMeshBox;

    /// <summary>Static geometry of one mesh collider whose triangles alone changed: what may be rebuilt in place, and so later.</summary>
    public bool CanRebuildMeshInPlace => !NeedsFullRebuild && !Dead && Owner == null && Colliders.Count == 1
        && Colliders[0] is MeshCollider { Convex: false } collider && collider.Transform == Transform;

    /// <summary>Where the body last was after a step that left it at a sane speed and position.</summary>
    public JVector SanePosition { get; set; }

    public JQuaternion SaneOrientation { get; set; }

    public bool HasSaneState { get; set; }

    public int Depth { get; set; }

    public bool IsStatic => Owner == null;

    /// <summary>Velocities as the last step began, for the impact speed of contacts it started.</summary>
    public Vector3 VelocityBeforeStep { get; set; }

    public Vector3 AngularVelocityBeforeStep { get; set; }

    public bool HasChildColliders { get; private set; }

    /// <summary>Half the thinnest extent of the body's solid shapes: moving further than this in a step risks passing through a thin wall.</summary>
    public float ThinnestHalfExtent { get; private set; } = float.MaxValue;

    /// <summary>Moves the Jitter body onto the transform (a teleport).</summary>
    public void PullPose()
    {
        Quaternion rotation = Transform.Rotation;
        Vector3 position = Transform.Position + Vector3.Transform(CenterOfMass, rotation);
        if (!PhysicsConvert.IsFinite(position) || !PhysicsConvert.IsFinite(rotation))
        {
            throw new InvalidOperationException($"'{Transform.GameObject.HierarchyPath}' has a non-finite pose and cannot be placed in the physics world");
        }
        Body.Position = position.ToJitter();
        Body.Orientation = rotation.ToJitter();
        SyncedVersion = Transform.Version;
    }

    /// <summary>Writes the simulated pose to the transform.</summary>
    public void PushPose()
    {
        Quaternion rotation = Body.Orientation.ToNumerics();
        Vector3 position = Body.Position.ToNumerics() - Vector3.Transform(CenterOfMass, rotation);
        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    public Vector3 WorldPosition => Body.Position.ToNumerics() - Vector3.Transform(CenterOfMass, Body.Orientation.ToNumerics());

    public Quaternion WorldRotation => Body.Orientation.ToNumerics();

    /// <summary>Whether a collider's place under this body moved since its shapes were built.</summary>
    public bool ColliderMoved(Collider collider)
    {
        if (collider.m_builtVersion == collider.Transform.Version)
        {
            return false;
        }
        collider.m_builtVersion = collider.Transform.Version;
        Matrix4x4 pose = RelativePose(collider);
        Vector3 scale = collider.Transform.LossyScale;
        return !NearlyEqual(pose, collider.m_builtPose) || Vector3.DistanceSquared(scale, collider.m_builtScale) > 1e-10f;
    }

    /// <summary>Replaces every shape of the body from its colliders' current geometry.</summary>
    public void RebuildShapes()
    {
        ShapesDirty = false;
        MeshRebuildDeferred = false;
        bool full = NeedsFullRebuild;
        NeedsFullRebuild = false;
        if (!full && !Dead && TryRebuildMeshInPlace())
        {
            return;
        }
        RemoveAllShapes();
        if (Dead)
        {
            return;
        }

        Vector3 oldCenter = CenterOfMass;
        bool dynamic = Owner != null && !Owner.IsKinematic;
        CenterOfMass = Owner == null ? Vector3.Zero : ComputeCenterOfMass(dynamic);

        float friction = 0f, bounce = 0f;
        HasChildColliders = false;
        Matrix4x4 shift = Matrix4x4.CreateTranslation(-CenterOfMass);
        foreach (Collider collider in Colliders)
        {
            Matrix4x4 pose = RelativePose(collider);
            Vector3 scale = collider.Transform.LossyScale;
            collider.m_builtPose = pose;
            collider.m_builtScale = scale;
            collider.m_builtVersion = collider.Transform.Version;
            HasChildColliders |= collider.Transform != Transform;
            collider.m_shapes.Clear();
            collider.BuildShapes(collider.m_shapes, FusedMath.Multiply(pose, shift), scale, dynamic);
            foreach (RigidBodyShape shape in collider.m_shapes)
            {
                m_allShapes.Add(shape);
                Scene.MapShape(shape, collider);
            }
            friction += collider.Friction;
            bounce += collider.Bounciness;
        }
        if (m_allShapes.Count > 0)
        {
            AddShapesOneByOne(m_allShapes);
        }
        if (Owner == null)
        {
            RememberBuiltMesh();
            Scene.DisturbBodiesNear(m_allShapes);
            // New shapes make the body active; a static body would stay so until Jitter's deactivation time
            // ran out, its proxies refreshed in the dynamic tree every step meanwhile.
            Body.SetActivationState(false);
        }
        ThinnestHalfExtent = float.MaxValue;
        foreach (Collider collider in Owner == null ? EMPTY : Colliders)
        {
            if (collider.IsTrigger)
            {
                continue;
            }
            foreach (RigidBodyShape shape in collider.m_shapes)
            {
                JBoundingBox box = shape.WorldBoundingBox;
                JVector size = box.Max - box.Min;
                ThinnestHalfExtent = MathF.Min(ThinnestHalfExtent, 0.5f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
            }
        }
        if (Colliders.Count > 0)
        {
            Body.Friction = friction / Colliders.Count;
            Body.Restitution = bounce / Colliders.Count;
        }
        if (Owner != null)
        {
            ApplyMass(Owner.Mass);
        }
        if (oldCenter != CenterOfMass)
        {
            // The transform stays where it is; the Jitter body moves onto the new centre of mass.
            PullPose();
        }
    }

    /// <summary>
    /// Static geometry of one mesh collider whose triangles changed: only the triangles that did not stay leave
    /// the world and only the new ones join it, which is most of the cost of a rebuild in the dynamic tree.
    /// </summary>
    private bool TryRebuildMeshInPlace()
    {
        if (Owner != null || Colliders.Count != 1 || Colliders[0] is not MeshCollider collider || collider.Transform != Transform)
        {
            return false;
        }
        Vector3 scale = collider.Transform.LossyScale;
        if (Vector3.DistanceSquared(scale, collider.m_builtScale) > 1e-10f || !collider.RebuildTriangles(m_removed, m_added, scale))
        {
            return false;
        }
        if (m_removed.Count > 0 || m_added.Count > 0)
        {
            WakeTouchingBodies();
        }
        if (m_removed.Count > 0)
        {
            Scene.DisturbBodiesNear(m_removed);
            RemoveShapesOneByOne(m_removed);
            foreach (RigidBodyShape shape in m_removed)
            {
                Scene.UnmapShape(shape);
            }
        }
        if (m_added.Count > 0)
        {
            AddShapesOneByOne(m_added);
            foreach (RigidBodyShape shape in m_added)
            {
                Scene.MapShape(shape, collider);
            }
            Scene.DisturbBodiesNear(m_added);
            Body.SetActivationState(false);
        }
        m_allShapes.Clear();
        m_allShapes.AddRange(collider.m_shapes);
        RememberBuiltMesh();
        m_removed.Clear();
        m_added.Clear();
        collider.m_builtVersion = collider.Transform.Version;
        Body.Friction = collider.Friction;
        Body.Restitution = collider.Bounciness;
        return true;
    }

    /// <summary>Jitter2's <c>AddShapes</c> takes any sequence and so boxes the list's enumerator on every call; one by one, in order, is the same.</summary>
    private void AddShapesOneByOne(List<RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            Body.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>
    /// Jitter2's <c>RemoveShapes</c> makes a set and boxes an enumerator on every call; removing the shapes one by one,
    /// in the order it would (from the body's last shape back), leaves the tree and the body's shapes as it would.
    /// </summary>
    private void RemoveShapesOneByOne(List<RigidBodyShape> shapes)
    {
        HashSet<RigidBodyShape> leaving = Scene.LeavingShapes;
        leaving.Clear();
        foreach (RigidBodyShape shape in shapes)
        {
            leaving.Add(shape);
        }
        var all = Body.Shapes;
        for (int i = all.Count - 1; i >= 0 && leaving.Count > 0; i--)
        {
            RigidBodyShape shape = all[i];
            if (leaving.Remove(shape))
            {
                Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }
        leaving.Clear();
    }

    /// <summary>
    /// The world box of the body's current shapes and of its mesh collider's vertices as they are now. For a collider
    /// that leaves sub-meshes out, the whole mesh as last built counts too, as its triangles' boxes would were all of it
    /// colliding: what is left out changes what a body can touch, not when a waiting mesh is brought up to date.
    /// </summary>
    public JBoundingBox MeshRegion()
    {
        var region = m_builtMeshBox ?? new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        foreach (RigidBodyShape shape in m_allShapes)
        {
            JBoundingBox box = shape.WorldBoundingBox;
            region = JBoundingBox.CreateMerged(region, box);
        }
        if (Colliders.Count == 1 && Colliders[0] is MeshCollider { SharedMesh: { } mesh })
        {
            region = JBoundingBox.CreateMerged(region, VertexBox(mesh, 0f));
        }
        return region;
    }

    /// <summary>Jitter2 grows each triangle's box by this much each way.</summary>
    private const float TRIANGLE_BOX_MARGIN = 0.01f;

    private void RememberBuiltMesh()
    {
        m_builtMeshBox = null;
        if (Colliders.Count == 1 && Colliders[0] is MeshCollider { SubMeshes: not null, SharedMesh: { VertexCount: > 0 } mesh })
        {
            m_builtMeshBox = VertexBox(mesh, TRIANGLE_BOX_MARGIN);
        }
    }

    /// <summary>The world box of the mesh's vertices grown by <paramref name="margin"/> each way.</summary>
    private JBoundingBox VertexBox(Mesh mesh, float margin)
    {
        var box = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        foreach (Vector3 vertex in mesh.VertexSpan)
        {
            JBoundingBox.AddPointInPlace(ref box, FusedMath.Transform(vertex, toWorld).ToJitter());
        }
        var grow = new JVector(margin);
        return new JBoundingBox(box.Min - grow, box.Max + grow);
    }

    /// <summary>The world box this body may sweep in the next step of <paramref name="dt"/> seconds, with room to spare.</summary>
    public JBoundingBox Reach(float dt)
    {
        JBoundingBox box = ShapesBox(0f);
        float radius = 0.5f * (box.Max - box.Min).Length();
        float travel = 2f * dt * (Body.Velocity.Length() + Body.AngularVelocity.Length() * radius) + REACH_MARGIN;
        var grow = new JVector(travel);
        return new JBoundingBox(box.Min - grow, box.Max + grow);
    }

    /// <summary>The world box of the body's shapes (its centre alone when it has none), grown by <paramref name="margin"/> each way.</summary>
    public JBoundingBox ShapesBox(float margin)
    {
        var box = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        var shapes = Body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            box = JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox);
        }
        if (box.Min.X > box.Max.X)
        {
            JVector p = Body.Position;
            box = new JBoundingBox(p, p);
        }
        var grow = new JVector(margin);
        return new JBoundingBox(box.Min - grow, box.Max + grow);
    }

    /// <summary>Room beyond a body's swept box (world units) inside which waiting geometry is brought up to date.</summary>
    private const float REACH_MARGIN = 0.25f;

    /// <summary>Inertia from the solid shapes at uniform density, scaled to the given mass.</summary>
    public void ApplyMass(float mass)
    {
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (Collider collider in Colliders)
        {
            if (collider.IsTrigger)
            {
                continue;
            }
            foreach (RigidBodyShape shape in collider.m_shapes)
            {
                if (shape is TriangleShape)
                {
                    continue;
                }
                shape.CalculateMassInertia(out JSymmetricMatrix shapeInertia, out JVector _, out float shapeVolume);
                if (shapeVolume > 0f && float.IsFinite(shapeVolume))
                {
                    inertia += shapeInertia;
                    volume += shapeVolume;
                }
            }
        }
        // A body without solid shapes behaves like a small sphere.
        inertia = volume > 0f ? inertia * (mass / volume) : JSymmetricMatrix.Identity * (0.1f * mass);
        Body.SetMassInertia(inertia, mass, false);
    }

    public void RemoveAllShapes()
    {
        if (m_allShapes.Count == 0)
        {
            return;
        }
        WakeTouchingBodies();
        if (Owner == null)
        {
            Scene.DisturbBodiesNear(m_allShapes);
        }
        Body.RemoveShapes(m_allShapes, MassInertiaUpdateMode.Preserve);
        foreach (RigidBodyShape shape in m_allShapes)
        {
            Scene.UnmapShape(shape);
        }
        m_allShapes.Clear();
        foreach (Collider collider in Colliders)
        {
            collider.m_shapes.Clear();
        }
    }

    /// <summary>Bodies resting on geometry that is about to change must not stay asleep on nothing.</summary>
    public void WakeTouchingBodies()
    {
        foreach (Arbiter arbiter in Body.Contacts)
        {
            JRigidBody other = arbiter.Body1 == Body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Dynamic && other.Tag is PhysicsBody touching)
            {
                touching.Disturb();
            }
        }
        if (Owner != null && Body.MotionType == MotionType.Dynamic)
        {
            Disturb();
        }
    }

    /// <summary>Seconds this body is still kept from falling asleep after its ground changed.</summary>
    public float AwakeTimeLeft { get; private set; }

    /// <summary>
    /// The ground under this body changed: it wakes, and is woken again each step for a short while, long enough to
    /// start falling. Waking once is not enough: a body that has lain still for nearly Jitter's deactivation time keeps
    /// its sleep clock while awake (or its island is already due to sleep at the start of the next step), and the
    /// single step of gravity it gets leaves it below the sleep speed, so it would fall asleep in the air for good.
    /// </summary>
    public void Disturb()
    {
        Body.SetActivationState(true);
        if (AwakeTimeLeft <= 0f)
        {
            Scene.OnBodyDisturbed();
        }
        AwakeTimeLeft = PhysicsScene.DISTURBED_AWAKE_TIME;
    }

    /// <summary>After a step of <paramref name="dt"/>: wakes the body again if Jitter put it to sleep; true once its time is up.</summary>
    public bool CountDownAwakeTime(float dt)
    {
        if (!Body.IsActive)
        {
            Body.SetActivationState(true);
        }
        AwakeTimeLeft -= dt;
        if (AwakeTimeLeft > 0f)
        {
            return false;
        }
        AwakeTimeLeft = 0f;
        return true;
    }

    /// <summary>The collider's unscaled frame relative to the body's transform.</summary>
    private Matrix4x4 RelativePose(Collider collider)
    {
        Transform t = collider.Transform;
        if (t == Transform)
        {
            return Matrix4x4.Identity;
        }
        Quaternion inverse = Quaternion.Inverse(Transform.Rotation);
        Quaternion rotation = Quaternion.Normalize(inverse * t.Rotation);
        Vector3 position = Vector3.Transform(t.Position - Transform.Position, inverse);
        Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(rotation);
        pose.Translation = position;
        return pose;
    }

    private Vector3 ComputeCenterOfMass(bool dynamic)
    {
        float totalMass = 0f;
        Vector3 weighted = Vector3.Zero;
        foreach (Collider collider in Colliders)
        {
            if (collider.IsTrigger)
            {
                continue;
            }
            m_scratch.Clear();
            collider.BuildShapes(m_scratch, RelativePose(collider), collider.Transform.LossyScale, dynamic);
            foreach (RigidBodyShape shape in m_scratch)
            {
                if (shape is TriangleShape)
                {
                    continue;
                }
                shape.CalculateMassInertia(out JSymmetricMatrix _, out JVector com, out float mass);
                if (mass > 0f && float.IsFinite(mass))
                {
                    totalMass += mass;
                    weighted += com.ToNumerics() * mass;
                }
            }
        }
        m_scratch.Clear();
        return totalMass > 0f ? weighted / totalMass : Vector3.Zero;
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float EPSILON = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < EPSILON && MathF.Abs(a.M12 - b.M12) < EPSILON && MathF.Abs(a.M13 - b.M13) < EPSILON
            && MathF.Abs(a.M21 - b.M21) < EPSILON && MathF.Abs(a.M22 - b.M22) < EPSILON && MathF.Abs(a.M23 - b.M23) < EPSILON
            && MathF.Abs(a.M31 - b.M31) < EPSILON && MathF.Abs(a.M32 - b.M32) < EPSILON && MathF.Abs(a.M33 - b.M33) < EPSILON
            && MathF.Abs(a.M41 - b.M41) < EPSILON && MathF.Abs(a.M42 - b.M42) < EPSILON && MathF.Abs(a.M43 - b.M43) < EPSILON;
    }
}
