using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Keeps the solver's friction rows finite for bodies locked on an axis. Jitter2 gives every contact two friction
/// directions across its normal; for a normal across a locked axis one of them lies along that axis to within
/// rounding, and the body's response along it is the square of the rounding: a character's reference body (no z, no
/// turning) resting against a side face got 4e-40, below float's normal range, whose reciprocal overflowed to
/// infinity, and infinity times no slip made the body NaN. So, during each substep, a locked axis answers with
/// <see cref="LOCKED_SHARE"/> of the body's inverse mass instead of none, which keeps that row's mass finite; after
/// the substep the lock is put back exactly (the inverse mass, and the position and speed along the axis).
/// </summary>
internal sealed class LockedAxisFrictionGuard
{
    /// <summary>Small enough to move nothing that matters, large enough that its reciprocal stays far from overflow.</summary>
    public const float LOCKED_SHARE = 1e-9f;

    private readonly List<Locked> m_locked = new();

    public LockedAxisFrictionGuard(World world)
    {
        world.PreSubStep += _ => LoosenLocks();
        world.PostSubStep += _ => RestoreLocks();
    }

    /// <summary>Before the step: a dynamic body with a locked linear axis that the step will solve.</summary>
    public void Add(PhysicsBody body) => m_locked.Add(new Locked(body));

    public void Clear() => m_locked.Clear();

    private void LoosenLocks()
    {
        foreach (ref Locked locked in CollectionsMarshal.AsSpan(m_locked))
        {
            ref RigidBodyData data = ref locked.Body.Body.Data;
            locked.Saved = data.InverseMassVector;
            locked.Position = data.Position;
            float floor = LOCKED_SHARE / locked.Body.Owner!.Mass;
            JVector m = data.InverseMassVector;
            data.InverseMassVector = new JVector(m.X == 0f ? floor : m.X, m.Y == 0f ? floor : m.Y, m.Z == 0f ? floor : m.Z);
        }
    }

    private void RestoreLocks()
    {
        foreach (ref Locked locked in CollectionsMarshal.AsSpan(m_locked))
        {
            ref RigidBodyData data = ref locked.Body.Body.Data;
            JVector m = locked.Saved;
            data.InverseMassVector = m;
            JVector p = data.Position, v = data.Velocity;
            data.Position = new JVector(m.X == 0f ? locked.Position.X : p.X, m.Y == 0f ? locked.Position.Y : p.Y, m.Z == 0f ? locked.Position.Z : p.Z);
            data.Velocity = new JVector(m.X == 0f ? 0f : v.X, m.Y == 0f ? 0f : v.Y, m.Z == 0f ? 0f : v.Z);
        }
    }

    /// <summary>A locked body with its own inverse mass and its position, kept while a substep runs with the lock loosened.</summary>
    private struct Locked(PhysicsBody body)
    {
        public readonly PhysicsBody Body = body;
        public JVector Saved;
        public JVector Position;
    }
}
