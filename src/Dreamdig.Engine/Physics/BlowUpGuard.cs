using System.Text;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Stops a body the solver has flung to an absurd speed or position (or to NaN) from flying on: it is put
/// back where it last was in a sane state, at rest, and the event is logged. A game of sand and ragdolls
/// never needs a body faster than <see cref="MAX_SPEED"/>; once one gets there, every body it touches would
/// follow, and a NaN spreads through a whole island in a step.
/// </summary>
internal sealed class BlowUpGuard
{
    /// <summary>Metres per second; free fall from the top of the tallest stage stays far below it.</summary>
    public const float MAX_SPEED = 200f;

    /// <summary>Radians per second, well above what the joints' limits let a limb reach.</summary>
    public const float MAX_ANGULAR_SPEED = 500f;

    /// <summary>Units from the origin; stages are tens of units across.</summary>
    public const float MAX_DISTANCE = 100_000f;

    private const int LOGGED_RESETS = 20;

    /// <summary>Contacts named in a reset's log line; a body flung by a contact has one or two.</summary>
    private const int LOGGED_CONTACTS = 3;

    /// <summary>How many bodies were put back since the scene started.</summary>
    public int Resets { get; private set; }

    /// <summary>The fastest speed a body was left with after a step since the scene started (m/s).</summary>
    public float FastestSpeed { get; private set; }

    /// <param name="frame">The frame being run, for the log: a replay of the same input reaches the same body on it.</param>
    public void AfterStep(List<PhysicsBody> bodies, int frame)
    {
        foreach (PhysicsBody body in bodies)
        {
            if (body.Owner == null || body.Dead || body.Owner.IsKinematic)
            {
                continue;
            }
            JVector position = body.Body.Position;
            JVector velocity = body.Body.Velocity;
            JVector angular = body.Body.AngularVelocity;
            float speed = velocity.Length();
            if (IsSane(position, speed, angular.Length()))
            {
                body.SanePosition = position;
                body.SaneOrientation = body.Body.Orientation;
                body.HasSaneState = true;
                FastestSpeed = MathF.Max(FastestSpeed, speed);
                continue;
            }
            Reset(body, position, speed, frame);
        }
    }

    private static bool IsSane(in JVector position, float speed, float angularSpeed)
        => speed <= MAX_SPEED && angularSpeed <= MAX_ANGULAR_SPEED
            && MathF.Abs(position.X) <= MAX_DISTANCE && MathF.Abs(position.Y) <= MAX_DISTANCE && MathF.Abs(position.Z) <= MAX_DISTANCE;

    private void Reset(PhysicsBody body, in JVector position, float speed, int frame)
    {
        Resets++;
        if (Resets <= LOGGED_RESETS)
        {
            GameObject owner = body.Owner!.GameObject;
            string where = body.HasSaneState ? "its last sane pose" : "rest";
            DebugLog.LogWarning($"physics: '{owner.HierarchyPath}' of scene '{owner.Scene?.Name}' reached {speed:G3} m/s at ({position.X:G3}, {position.Y:G3}, {position.Z:G3}) on frame {frame}"
                + Touching(body.Body) + $"; put back at {where}"
                + (Resets == LOGGED_RESETS ? " (further resets are counted, not logged)" : ""));
        }
        if (body.HasSaneState)
        {
            body.Body.Position = body.SanePosition;
            body.Body.Orientation = body.SaneOrientation;
        }
        else if (IsSane(body.Transform.Position.ToJitter(), 0f, 0f))
        {
            // Never sane since it was made: back to where its object stands, which the step has not touched yet.
            body.PullPose();
        }
        body.Body.Velocity = JVector.Zero;
        body.Body.AngularVelocity = JVector.Zero;
    }

    /// <summary>
    /// ", touching 'Path' (contact normal x, y, z)" for the bodies the step left this one in contact with: what
    /// flung it (a normal along an axis the body may not move on, a joint partner, a body it was put inside).
    /// </summary>
    private static string Touching(RigidBody body)
    {
        var text = new StringBuilder();
        int named = 0;
        foreach (Arbiter arbiter in body.Contacts)
        {
            if (named++ == LOGGED_CONTACTS)
            {
                text.Append(", ...");
                break;
            }
            RigidBody other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            string name = other.Tag is PhysicsBody { Colliders.Count: > 0 } physics ? physics.Colliders[0].GameObject.HierarchyPath : "a body without colliders";
            JVector n = arbiter.Handle.Data.Contact0.Normal;
            text.Append(named == 1 ? ", touching '" : ", '").Append(name).Append($"' (contact normal {n.X:G2}, {n.Y:G2}, {n.Z:G2})");
        }
        return text.ToString();
    }
}
