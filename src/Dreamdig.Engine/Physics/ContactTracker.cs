using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Contact starts at collider level. Jitter2 keeps one arbiter per shape pair (a body sliding over a
/// mesh touches triangle after triangle), so the touching collider pairs of each step are collected from
/// the bodies' arbiters and diffed against the previous step: only a pair that was not touching before
/// starts a contact. A pair must be apart for a few steps before touching again counts as a new start:
/// a body sliding over a mesh, or one under continuous collision, loses its arbiters for a step now and then.
/// A pair that keeps touching reports a stay each step, and one apart for longer than that grace an exit;
/// both records are made only when a component on either side listens for them, as most never do.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsScene m_scene;
    private const int GRACE_STEPS = 3;

    private readonly Dictionary<ColliderPair, Arbiter> m_found = new();
    private readonly Dictionary<ColliderPair, int> m_lastSeen = new();
    private readonly Dictionary<ColliderPair, Arbiter> m_arbiters = new();
    private readonly HashSet<ColliderPair> m_touching = new();
    private readonly List<ColliderPair> m_parted = new();
    private readonly List<ColliderPair> m_stale = new();
    private HashSet<ColliderPair> m_current = new();
    private int m_step;
    private readonly List<ContactPoint> m_points = new();

    public ContactTracker(PhysicsScene scene)
    {
        m_scene = scene;
    }

    public IReadOnlySet<ColliderPair> Current => m_current;

    public void Update(List<PhysicsBody> bodies, List<PhysicsEvent> events)
    {
        m_step++;
        m_current.Clear();
        m_found.Clear();
        m_arbiters.Clear();
        foreach (PhysicsBody body in bodies)
        {
            if (body.IsStatic || body.Dead)
            {
                continue;
            }
            foreach (Arbiter arbiter in body.Body.Contacts)
            {
                ref ContactData data = ref arbiter.Handle.Data;
                // Valid now (bits 0-3) or pushed on in the last solve (bits 4-7): a continuous-collision contact
                // that holds a sliding body up may be both at once or only the second.
                if ((data.UsageMask & 0xFF) == 0)
                {
                    continue;
                }
                if (!m_scene.TryGetCollider(data.Key.Key1, out Collider? a) || !m_scene.TryGetCollider(data.Key.Key2, out Collider? b))
                {
                    continue;
                }
                var pair = new ColliderPair(a!, b!);
                if (!m_current.Add(pair))
                {
                    continue;
                }
                m_arbiters[pair] = arbiter;
                if (!m_lastSeen.TryGetValue(pair, out int seen) || m_step - seen > GRACE_STEPS)
                {
                    m_found[pair] = arbiter;
                }
                m_lastSeen[pair] = m_step;
            }
        }
        EmitExits(events);
        foreach ((ColliderPair pair, Arbiter arbiter) in m_arbiters)
        {
            if (m_found.ContainsKey(pair))
            {
                m_touching.Add(pair);
                events.Add(Make(PhysicsEventKind.COLLISION_ENTER, pair, arbiter));
            }
            else if (m_touching.Contains(pair) && Listens(pair, HookMask.COLLISION_STAY))
            {
                events.Add(Make(PhysicsEventKind.COLLISION_STAY, pair, arbiter));
            }
        }
        if (m_step % 60 == 0)
        {
            ForgetStalePairs();
        }
    }

    /// <summary>Pairs apart for longer than the grace, or with a side gone from the world, stop touching.</summary>
    private void EmitExits(List<PhysicsEvent> events)
    {
        m_parted.Clear();
        foreach (ColliderPair pair in m_touching)
        {
            if (m_current.Contains(pair))
            {
                continue;
            }
            bool gone = pair.A.IsDestroyed || pair.B.IsDestroyed || pair.A.m_body == null || pair.B.m_body == null;
            if (gone || !m_lastSeen.TryGetValue(pair, out int seen) || m_step - seen > GRACE_STEPS)
            {
                m_parted.Add(pair);
            }
        }
        foreach (ColliderPair pair in m_parted)
        {
            m_touching.Remove(pair);
            if (Listens(pair, HookMask.COLLISION_EXIT))
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.COLLISION_EXIT, pair.A, pair.B,
                    new Collision(pair.B, pair.A, Vector3.Zero, Array.Empty<ContactPoint>()),
                    new Collision(pair.A, pair.B, Vector3.Zero, Array.Empty<ContactPoint>())));
            }
        }
    }

    private static bool Listens(ColliderPair pair, HookMask hook) => Listens(pair.A, hook) || Listens(pair.B, hook);

    /// <summary>A component of the collider's object, or of its body's object, overrides the hook.</summary>
    private static bool Listens(Collider collider, HookMask hook)
    {
        if (collider.IsDestroyed)
        {
            return false;
        }
        if (AnyListens(collider.GameObject, hook))
        {
            return true;
        }
        GameObject? bodyObject = collider.m_body?.Owner?.GameObject;
        return bodyObject != null && !ReferenceEquals(bodyObject, collider.GameObject) && AnyListens(bodyObject, hook);
    }

    private static bool AnyListens(GameObject go, HookMask hook)
    {
        foreach (Component component in go.ComponentList)
        {
            if ((component.m_hooks & hook) != 0)
            {
                return true;
            }
        }
        return false;
    }

    private void ForgetStalePairs()
    {
        m_stale.Clear();
        foreach ((ColliderPair pair, int seen) in m_lastSeen)
        {
            if (m_step - seen > GRACE_STEPS)
            {
                m_stale.Add(pair);
            }
        }
        foreach (ColliderPair pair in m_stale)
        {
            m_lastSeen.Remove(pair);
        }
    }

    public void Clear()
    {
        m_current.Clear();
        m_lastSeen.Clear();
        m_arbiters.Clear();
        m_touching.Clear();
    }

    private PhysicsEvent Make(PhysicsEventKind kind, ColliderPair pair, Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        m_scene.TryGetCollider(data.Key.Key1, out Collider? c1);
        JRigidBody body1 = arbiter.Body1, body2 = arbiter.Body2;

        // Points and normals as seen from body 1. Jitter's normal points from body 1 to body 2 (its positive
        // impulse pushes body 2 along it); a side's own normal points from the other side towards it.
        m_points.Clear();
        AddPoint(ref data.Contact0, data.UsageMask, ContactData.MaskContact0, body1);
        AddPoint(ref data.Contact1, data.UsageMask, ContactData.MaskContact1, body1);
        AddPoint(ref data.Contact2, data.UsageMask, ContactData.MaskContact2, body1);
        AddPoint(ref data.Contact3, data.UsageMask, ContactData.MaskContact3, body1);
        ContactPoint[] forBody1 = m_points.ToArray();
        var forBody2 = new ContactPoint[forBody1.Length];
        for (int i = 0; i < forBody1.Length; i++)
        {
            forBody2[i] = new ContactPoint(forBody1[i].Point, -forBody1[i].Normal, forBody1[i].Separation);
        }

        Vector3 point = forBody1.Length > 0 ? forBody1[0].Point : body1.Position.ToNumerics();
        Vector3 v1 = PointVelocity(body1, point), v2 = PointVelocity(body2, point);

        Collider first = c1!;
        Collider second = ReferenceEquals(first, pair.A) ? pair.B : pair.A;
        var forFirst = new Collision(second, first, v2 - v1, forBody1);
        var forSecond = new Collision(first, second, v1 - v2, forBody2);
        return ReferenceEquals(first, pair.A)
            ? new PhysicsEvent(kind, pair.A, pair.B, forFirst, forSecond)
            : new PhysicsEvent(kind, pair.A, pair.B, forSecond, forFirst);
    }

    private void AddPoint(ref ContactData.Contact contact, uint usage, uint mask, JRigidBody body1)
    {
        if ((usage & (mask | (mask << 4))) == 0)
        {
            return;
        }
        Vector3 point = body1.Position.ToNumerics() + contact.RelativePosition1.ToNumerics();
        m_points.Add(new ContactPoint(point, -contact.Normal.ToNumerics(), 0f));
    }

    /// <summary>Velocity at the point going into the step: by the end of it the contact has already stopped the bodies.</summary>
    private static Vector3 PointVelocity(JRigidBody body, Vector3 point)
    {
        if (body.MotionType == MotionType.Static || body.Tag is not PhysicsBody owner)
        {
            return Vector3.Zero;
        }
        Vector3 r = point - body.Position.ToNumerics();
        return owner.VelocityBeforeStep + Vector3.Cross(owner.AngularVelocityBeforeStep, r);
    }
}
