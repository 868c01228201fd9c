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
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsScene m_scene;
    private const int GRACE_STEPS = 3;

    private readonly Dictionary<ColliderPair, Arbiter> m_found = new();
    private readonly Dictionary<ColliderPair, int> m_lastSeen = new();
    private readonly List<ColliderPair> m_stale = new();
    private HashSet<ColliderPair> m_current = new();
    private int m_step;
    private readonly List<ContactPoint> m_points = new();

    public ContactTracker(PhysicsScene scene)
    {
        m_scene = scene;
    }

    public IReadOnlySet<ColliderPair> Current => m_current;

    public void Update(IReadOnlyList<PhysicsBody> bodies, List<PhysicsEvent> events)
    {
        m_step++;
        m_current.Clear();
        m_found.Clear();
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
                if (!m_lastSeen.TryGetValue(pair, out int seen) || m_step - seen > GRACE_STEPS)
                {
                    m_found[pair] = arbiter;
                }
                m_lastSeen[pair] = m_step;
            }
        }
        foreach ((ColliderPair pair, Arbiter arbiter) in m_found)
        {
            events.Add(MakeEnter(pair, arbiter));
        }
        if (m_step % 60 == 0)
        {
            ForgetStalePairs();
        }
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
    }

    private PhysicsEvent MakeEnter(ColliderPair pair, Arbiter arbiter)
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
            ? new PhysicsEvent(PhysicsEventKind.COLLISION_ENTER, pair.A, pair.B, forFirst, forSecond)
            : new PhysicsEvent(PhysicsEventKind.COLLISION_ENTER, pair.A, pair.B, forSecond, forFirst);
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
