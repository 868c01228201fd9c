using System.Numerics;
using Dreamdig.Engine.Physics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Tests.Physics;

/// <summary>
/// A body locked on z touching a side face whose contact normal is off the x-y plane by rounding alone: Jitter2's
/// second friction direction then lies along z to within 1e-20, the body's response along it underflows, and its
/// reciprocal overflowed to infinity, turning the body NaN on the first step at rest (a character's reference body
/// against a spike plate, seen in a long soak). The contact is registered by hand with the normal the soak showed, since
/// the narrow phase produces such rounding only now and then.
/// </summary>
public sealed class LockedAxisFrictionTests : PhysicsTestBase
{
    [Theory]
    [InlineData(-3.951369E-06f, 1e-20f)]
    [InlineData(-3.951369E-06f, 1e-21f)]
    [InlineData(-4e-6f, -3e-20f)]
    [InlineData(0f, 1e-20f)]
    [InlineData(-3.951369E-06f, 0f)]
    public void A_locked_body_at_rest_against_a_face_whose_normal_is_off_its_plane_by_rounding_stays_finite(float normalY, float normalZ)
    {
        GameObject plate = StaticBox(new Vector3(7f, 2.19f, 0.75f), new Vector3(1.47f, 0.08f, 1.5f), "Plate");
        Rigidbody body = DynamicSphere(new Vector3(6.1f, 2.19f, 0.5f), 0.1f, 15f, "Reference");
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FREEZE_POSITION_Z | RigidbodyConstraints.FREEZE_ROTATION;
        Steps(1);
        RigidBody locked = body.m_body!.Body;
        RigidBody face = plate.GetComponent<BoxCollider>()!.m_body!.Body;
        JVector normal = JVector.Normalize(new JVector(-1f, normalY, normalZ));

        for (int i = 0; i < 30; i++)
        {
            JVector onBody = locked.Position + new JVector(0.1f, 0f, 0f);
            JVector onFace = onBody - normal * 0.01f;
            Physics.World.RegisterContact(1, 2, locked, face, onBody, onFace, normal);
            Steps(1);
        }

        Assert.Equal(0, Physics.BlowUpResets);
        Assert.DoesNotContain(DebugLog.Recent, l => l.Contains("NaN") || l.Contains("non-finite"));
        Assert.True(Vector3.Distance(new Vector3(6.1f, 2.19f, 0.5f), body.Position) < 0.05f, $"moved to {body.Position}");
        Assert.Equal(0.5f, body.Position.Z, 5);
    }

    [Fact]
    public void A_locked_body_slides_and_stops_on_a_floor_as_a_free_one_does()
    {
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 4), "Floor");
        Rigidbody free = DynamicBox(new Vector3(-5, 0.5f, 0), Vector3.One, 15f, "Free");
        Rigidbody locked = DynamicBox(new Vector3(5, 0.5f, 0), Vector3.One, 15f, "Locked");
        locked.Constraints = RigidbodyConstraints.FREEZE_POSITION_Z | RigidbodyConstraints.FREEZE_ROTATION;
        free.Constraints = RigidbodyConstraints.FREEZE_ROTATION;
        Steps(30);
        free.Velocity = locked.Velocity = new Vector3(4f, 0f, 0f);

        Steps(120);

        Assert.True(free.Position.X - -5f > 0.5f, $"the free box barely slid: {free.Position}");
        Assert.Equal(free.Position.X - -5f, locked.Position.X - 5f, 3);
        Assert.Equal(0f, locked.Position.Z, 5);
        Assert.True(locked.Velocity.Length() < 1e-3f, $"the locked box did not stop: {locked.Velocity}");
    }
}
