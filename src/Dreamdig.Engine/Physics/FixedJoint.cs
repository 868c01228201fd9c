using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

/// <summary>Holds the body at its current place and orientation relative to the connected body (or the world).</summary>
public sealed class FixedJoint : Joint
{
    private protected override void CreateConstraints(World world, JRigidBody body1, JRigidBody body2, Vector3 anchor, Vector3 axis, List<Constraint> constraints)
    {
        var socket = world.CreateConstraint<BallSocket>(body1, body2);
        socket.Initialize(anchor.ToJitter());
        constraints.Add(socket);
        var angle = world.CreateConstraint<FixedAngle>(body1, body2);
        angle.Initialize();
        constraints.Add(angle);
    }
}
