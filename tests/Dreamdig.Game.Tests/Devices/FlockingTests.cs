/*
 * Exercises flock steering in two ways: by calling the lead's and agents' calculations directly,
 * and by running frames and looking at what reaches each member's body. Agents compute a velocity
 * from the pull to the leader, the leader's own velocity and the push between members, then hand
 * it to a body component on the same object. Most tests use a recording body that never moves, so
 * distances stay as placed; the last one uses rigid bodies. Distances are measured along the
 * ground, ignoring height, and several placements differ in height to prove it.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Devices;

namespace Dreamdig.Game.Tests.Devices;

/// <summary>A leader and its members steering by the three pulls, measured on the ground, through real frames.</summary>
public sealed class FlockingTests : DevicesTestBase
{
    /// <summary>A body that records the velocities it is handed and reports a fixed one when it leads.</summary>
    private sealed class RecordingBody : Component, IFlockLead, IFlockableAgent
    {
        /// <summary>
        /// One entry is added per call, so the count shows how many frames sent a velocity and the
        /// last entry is the newest. The values are not applied to the transform.
        /// </summary>
        public readonly List<Vector3> Received = new();
        public Vector3 Velocity;

        public Vector3 GetVelocity() => Velocity;
        public Transform GetTransform() => Transform;
        public void SetVelocity(Vector3 velocity) => Received.Add(velocity);
        public Vector3 GetCurrentVelocity() => Velocity;
    }

    /// <summary>
    /// The same recording body is registered as the leader body, and its fixed velocity is what
    /// members try to match. The default of zero takes that share out of the sum.
    /// </summary>
    private static FlockLead MakeLead(Vector3 position, Vector3 leadVelocity = default)
    {
        var go = new GameObject("Lead");
        go.Transform.Position = position;
        RecordingBody body = go.AddComponent<RecordingBody>();
        body.Velocity = leadVelocity;
        FlockLead lead = go.AddComponent<FlockLead>();
        lead.RegisterFlockable(body);
        return lead;
    }

    /// <summary>
    /// Setting the lead also enters the agent in that lead's list, so the order of MakeAgent calls
    /// is the registration order. A null lead gives an agent that belongs to no flock.
    /// </summary>
    private static FlockAgent MakeAgent(FlockLead? lead, Vector3 position, string name = "Member")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<RecordingBody>();
        FlockAgent agent = go.AddComponent<FlockAgent>();
        agent.SetFlockLead(lead);
        return agent;
    }

    [Theory]
    [InlineData(5f, 0f)]     // inside the attraction range: no pull
    [InlineData(8f, 0f)]     // at exactly the range: still none
    [InlineData(9f, 46.8f)]  // beyond it: the full weighting along the ground direction
    public void The_pull_towards_the_leader_switches_on_beyond_the_maximum_attraction_range(float distance, float expectedPull)
    {
        FlockLead lead = MakeLead(new Vector3(0f, 3f, 0f));
        // Offset along x and z with a height difference that must not count.
        Vector3 direction = Vector3.Normalize(new Vector3(3f, 0f, 4f));
        // The leader is 3 higher than the agent. At a ground distance of 8 the true distance is
        // about 8.54, so counting height would wrongly switch the pull on in the second row.
        FlockAgent agent = MakeAgent(lead, -direction * distance);

        // Called directly, the result is not yet limited, which is why 46.8 can appear here
        // although a frame hands over at most 10. A resting leader and no other members leave the
        // pull alone.
        Vector3 velocity = agent.CalculateFlockVelocity();

        Assert.Equal(expectedPull, velocity.Length(), 3);
        if (expectedPull > 0f)
        {
            Assert.Equal(0f, Vector3.Distance(direction * expectedPull, velocity), 3);
        }
    }

    [Theory]
    [InlineData(1.5f, 1f)]   // the range itself: strength range / distance = 1
    [InlineData(0.75f, 2f)]  // nearer pushes harder
    [InlineData(14.9f, 0.1007f)]
    [InlineData(20f, 0f)]    // beyond ten ranges: no push at all
    public void Members_push_each_other_inversely_to_their_ground_distance_within_ten_ranges(float apart, float expected)
    {
        FlockLead lead = MakeLead(Vector3.Zero);
        FlockAgent a = MakeAgent(lead, new Vector3(0f, 0f, 0f));
        // The neighbour is raised by 5, which must not weaken the push. With a range of 1.5, a
        // ground distance of 0.75 gives 1.5 / 0.75 = 2, and 20 lies past the cut-off at 15.
        MakeAgent(lead, new Vector3(apart, 5f, 0f));

        Vector3 push = lead.CumulativeRepulsiveForce(a);

        // The neighbour is on the positive x side, so the push points to negative x.
        Assert.Equal(-expected, push.X, 3);
        Assert.Equal(0f, push.Y);
        Assert.Equal(0f, push.Z, 5);
    }

    [Fact]
    public void Members_on_top_of_each_other_do_not_push_with_an_undefined_direction()
    {
        FlockLead lead = MakeLead(Vector3.Zero);
        FlockAgent a = MakeAgent(lead, new Vector3(1f, 0f, 1f));
        // Only the height differs, so the ground distance is zero: dividing by it would give an
        // infinite strength and no usable direction. Such a pair must add nothing.
        MakeAgent(lead, new Vector3(1f, 2f, 1f));

        Assert.Equal(Vector3.Zero, lead.CumulativeRepulsiveForce(a));
    }

    [Fact]
    public void A_member_that_stays_put_gets_no_pull_and_a_twentieth_of_the_push()
    {
        FlockLead lead = MakeLead(new Vector3(20f, 0f, 0f), leadVelocity: new Vector3(2f, 0f, 0f));
        FlockAgent a = MakeAgent(lead, Vector3.Zero);
        MakeAgent(lead, new Vector3(1.5f, 0f, 0f));
        // The leader is 20 away, well beyond the attraction range of 8, so in the normal mode the
        // full pull of 46.8 would swamp the small sum expected here.
        a.SetFollowMode(FlockAgent.FollowMode.DONT_MOVE_TOWARDS_LEADER);

        Vector3 velocity = a.CalculateFlockVelocity();

        // lead match 0.5 × 2, push 2 × 0.05 × 1 (unrandomised weighting) × −1.
        Assert.Equal(1f - 0.1f, velocity.X, 4);
    }

    [Fact]
    public void Each_frame_a_member_hands_its_body_the_velocity_limited_to_the_maximum()
    {
        // At a distance of 30 the pull alone is 46.8, so each velocity has to be cut to length 10.
        FlockLead lead = MakeLead(new Vector3(30f, 0f, 0f));
        FlockAgent agent = MakeAgent(lead, Vector3.Zero);
        Host.RunFrames(3);

        RecordingBody body = agent.GetComponent<RecordingBody>()!;
        // The first frame already sends a velocity, so three frames give exactly three entries.
        Assert.Equal(3, body.Received.Count);
        Assert.All(body.Received, v => Assert.Equal(10f, v.Length(), 3));
        Assert.Equal(body.Received[^1], agent.LastKnownVelocity);
        Assert.InRange(agent.PersonalSpaceWeighting, 0.8f, 1.25f);
    }

    [Fact]
    public void A_member_that_cannot_move_or_has_no_leader_sends_zero_every_frame_and_says_once_why()
    {
        FlockLead lead = MakeLead(new Vector3(30f, 0f, 0f));
        FlockAgent held = MakeAgent(lead, Vector3.Zero, "Held");
        // The leader is far enough away to pull, so the zeros below come from the switch and not
        // from a lack of steering.
        held.SetCanMove(false);
        FlockAgent stray = MakeAgent(null, Vector3.Zero, "Stray");
        Host.RunFrames(4);

        // Zero is sent on each of the four frames rather than nothing at all, so a real body would
        // be told to stop instead of keeping its last velocity.
        Assert.Equal(Enumerable.Repeat(Vector3.Zero, 4), held.GetComponent<RecordingBody>()!.Received);
        Assert.Equal(Enumerable.Repeat(Vector3.Zero, 4), stray.GetComponent<RecordingBody>()!.Received);
        Assert.Single(DebugLog.Recent, line => line.Contains("flock agent Stray has no leader"));
    }

    [Fact]
    public void A_member_without_a_body_and_a_lead_without_a_leader_body_log_once_and_do_not_throw()
    {
        var leadObject = new GameObject("Lonely lead");
        leadObject.Transform.Position = new Vector3(20f, 0f, 0f);
        // No body is registered on this lead, unlike the ones from MakeLead.
        FlockLead lead = leadObject.AddComponent<FlockLead>();
        var go = new GameObject("Bodiless");
        FlockAgent bodiless = go.AddComponent<FlockAgent>();
        bodiless.SetFlockLead(lead);
        FlockAgent member = MakeAgent(lead, Vector3.Zero);
        Host.RunFrames(3);

        Assert.Single(DebugLog.Recent, line => line.Contains("flock agent Bodiless has no body"));
        // The member asks for a velocity on each of three frames, yet the complaint may appear
        // only once.
        Assert.Single(DebugLog.Recent, line => line.Contains("flock lead Lonely lead has no leader body"));
        // Without a leader body the members head for the lead object itself.
        Assert.True(member.GetComponent<RecordingBody>()!.Received[^1].X > 0f);
    }

    [Fact]
    public void Joining_leaving_and_switching_leaders_keep_each_list_in_registration_order()
    {
        FlockLead first = MakeLead(Vector3.Zero);
        FlockLead second = MakeLead(Vector3.One);
        FlockAgent a = MakeAgent(first, Vector3.Zero, "A");
        FlockAgent b = MakeAgent(first, Vector3.Zero, "B");
        // Registering directly on the lead returns the new size of the flock, here A, B and C.
        Assert.Equal(3, first.RegisterFlockAgent(MakeAgent(null, Vector3.Zero, "C")));

        a.SetFlockLead(second);
        // Removing A must close the gap in order. Moving the last entry into its place would give
        // C, B and fail.
        Assert.Equal(new[] { "B", "C" }, first.m_flockAgentPawns.Select(m => m.GameObject.Name));
        Assert.Equal(new[] { "A" }, second.m_flockAgentPawns.Select(m => m.GameObject.Name));

        b.RemoveFlockLead();
        EngineObject.Destroy(a.GameObject);
        // The frame lets the destruction take effect, after which the destroyed agent must have
        // left its lead's list. B has left by request, so only C remains with the first lead.
        Host.RunFrame();
        Assert.Equal(1, first.SizeOfFlock());
        Assert.Equal(0, second.SizeOfFlock());
        first.ClearAgentList();
        Assert.Equal(0, first.SizeOfFlock());
    }

    [Fact]
    public void The_centre_counts_the_lead_object_once_and_an_empty_flock_centres_on_it()
    {
        FlockLead lead = MakeLead(new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(1f, 2f, 3f), lead.GetCentrePosition());

        MakeAgent(lead, new Vector3(3f, 4f, 5f));
        MakeAgent(lead, new Vector3(5f, 0f, 1f));
        // The mean is over three positions, the lead and two members: x is (1 + 3 + 5) / 3 = 3, y
        // is (2 + 4 + 0) / 3 = 2 and z is (3 + 5 + 1) / 3 = 3.
        Assert.Equal(new Vector3(3f, 2f, 3f), lead.GetCentrePosition());
    }

    [Fact]
    public void The_closest_member_is_found_on_the_ground_and_the_filtered_search_takes_a_squared_radius()
    {
        FlockLead lead = MakeLead(Vector3.Zero);
        FlockAgent me = MakeAgent(lead, Vector3.Zero, "Me");
        MakeAgent(lead, new Vector3(3f, 0f, 0f), "Far");
        MakeAgent(lead, new Vector3(2f, 50f, 0f), "High");  // near on the ground, far up
        MakeAgent(lead, new Vector3(0f, 0f, 2f), "Tied");

        // High and Tied are both 2 away on the ground, and the one registered first wins. The 50
        // units of height do not count.
        Assert.Equal("High", lead.GetClosestAgent(me)!.GameObject.Name);
        FlockLead other = MakeLead(Vector3.Zero);
        // The asking agent is the only member, and it must not be returned as its own closest
        // neighbour.
        Assert.Null(other.GetClosestAgent(MakeAgent(other, Vector3.Zero)));

        bool NotHigh(FlockAgent a) => a.GameObject.Name != "High";
        // The filter rules out High. Far at 9 squared and Tied at 4 squared both fit within 9.5,
        // and the nearer is taken.
        Assert.Equal("Tied", lead.GetClosestAgentThatCanDoSomething(me, NotHigh, 9.5f)!.GameObject.Name);
        // 2 units away is 4 squared: a radius argument of 4 does not take it.
        Assert.Null(lead.GetClosestAgentThatCanDoSomething(me, NotHigh, 4f));
    }

    [Fact]
    public void A_flock_of_rigid_bodies_catches_up_with_a_leader_that_walks_away_and_spreads_out()
    {
        var leaderObject = new GameObject("Leader");
        leaderObject.Transform.Position = new Vector3(0f, 0f, 0f);
        Rigidbody leaderBody = leaderObject.AddComponent<Rigidbody>();
        leaderBody.UseGravity = false;
        leaderObject.AddComponent<SphereCollider>();
        FlockLead lead = leaderObject.AddComponent<FlockLead>();
        lead.RegisterFlockable(leaderObject.AddComponent<FlockBody>());
        var members = new List<FlockAgent>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("Member" + i);
            // The members start beyond the attraction range of 8 but only about 0.22 from their
            // neighbours, so they are pulled forward and pushed apart at once.
            go.Transform.Position = new Vector3(-12f - i * 0.2f, 0f, i * 0.1f);
            Rigidbody body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            go.AddComponent<FlockBody>();
            FlockAgent agent = go.AddComponent<FlockAgent>();
            agent.SetFlockLead(lead);
            members.Add(agent);
        }
        Host.RunFrame();
        leaderBody.Velocity = new Vector3(2f, 0f, 0f);
        RunSeconds(4f);

        float leaderX = leaderObject.Transform.Position.X;
        // Two units a second for four seconds gives about 8, which shows that the flock does not
        // hold its leader back.
        Assert.InRange(leaderX, 7f, 9f);
        foreach (FlockAgent member in members)
        {
            float gap = leaderX - member.Transform.Position.X;
            // A member left standing would be about 20 behind. The gap may exceed the attraction
            // range of 8 by 1.5, and a negative gap would mean it overtook the leader.
            Assert.InRange(gap, 0f, 9.5f);
            // An undefined push direction would turn positions into NaN, which this catches.
            Assert.True(float.IsFinite(member.Transform.Position.Z));
        }
    }
}
