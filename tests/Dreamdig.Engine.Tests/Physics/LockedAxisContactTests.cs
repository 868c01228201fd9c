using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Tests.Physics;

/// <summary>
/// Symptom: a body locked on an axis and put half into a wall whose face looks along that axis (a character's
/// reference body over hips lying against the back wall; a device that may only rise and fall, against a side
/// wall) was flung at up to 1e8 m/s: the solver could push it out only through the sliver of the normal off
/// the locked axis. Such a contact holds back nothing the body could do, so it is not made.
/// </summary>
public sealed class LockedAxisContactTests : PhysicsTestBase
{
    private const RigidbodyConstraints IN_THE_PLANE = RigidbodyConstraints.FREEZE_ROTATION | RigidbodyConstraints.FREEZE_POSITION_Z;
    private const RigidbodyConstraints UP_AND_DOWN = IN_THE_PLANE | RigidbodyConstraints.FREEZE_POSITION_X;

    public static TheoryData<string, float> Walls()
    {
        var data = new TheoryData<string, float>();
        foreach (string wall in new[] { "back wall", "front wall", "side wall of a shaft" })
        {
            foreach (float tilt in new[] { 1e-3f, 1e-6f })
            {
                data.Add(wall, tilt);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_body_put_into_a_wall_along_its_locked_axis_stays_where_it_is(string wall, float tilt)
    {
        // Wall centre and size, the axis it is turned a hair about (as a rebuilt or scaled wall's face is), the
        // body's locks and where it is put.
        (Vector3 centre, Vector3 size, Vector3 tiltAxis, RigidbodyConstraints locks, Vector3 into) = wall switch
        {
            "back wall" => (new Vector3(0.3f, 0f, 1.5f), new Vector3(10, 10, 1), Vector3.UnitX, IN_THE_PLANE, new Vector3(0f, 0f, 0.9f)),
            "front wall" => (new Vector3(0.3f, 0f, -0.5f), new Vector3(10, 10, 1), Vector3.UnitY, IN_THE_PLANE, new Vector3(0f, 0f, 0.1f)),
            _ => (new Vector3(1.5f, 0.3f, 0.5f), new Vector3(1, 10, 10), Vector3.UnitZ, UP_AND_DOWN, new Vector3(0.9f, 0f, 0.5f)),
        };
        StaticBox(centre, size, "Wall").Transform.Rotation = Quaternion.CreateFromAxisAngle(tiltAxis, tilt);
        Rigidbody body = DynamicBox(new Vector3(0f, 0f, 0.5f), new Vector3(0.3f, 1.2f, 0.3f), mass: 15f, name: "Post");
        body.UseGravity = false;
        body.Constraints = locks;
        Steps(5);

        body.Position = into;
        float fastest = 0f;
        for (int i = 0; i < 30; i++)
        {
            Steps(1);
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }

        Assert.Equal(0, Physics.BlowUpResets);
        Assert.True(fastest < 1f, $"reached {fastest} m/s");
        Assert.True(Vector3.Distance(into, body.Position) < 1e-3f, $"moved to {body.Position}");
    }

    [Fact]
    public void A_locked_body_still_lands_on_the_floor_and_is_stopped_by_a_wall_it_can_move_against()
    {
        StaticBox(new Vector3(0f, -0.5f, 0.5f), new Vector3(20, 1, 4), "Floor");
        StaticBox(new Vector3(3.5f, 5f, 0.5f), new Vector3(1, 10, 4), "RightWall");
        Rigidbody body = DynamicBox(new Vector3(0f, 2f, 0.5f), new Vector3(0.3f, 1.2f, 0.3f), mass: 15f, name: "Post");
        body.Constraints = IN_THE_PLANE;
        Steps(120);
        Assert.InRange(body.Position.Y, 0.55f, 0.65f);

        body.Velocity = new Vector3(8f, 0f, 0f);
        Steps(90);
        Assert.InRange(body.Position.X, 2.7f, 2.9f);
        Assert.Equal(0.5f, body.Position.Z, 4);
    }
}
