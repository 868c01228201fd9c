/*
 * Drops 200 random bodies and three ragdolls into a narrow walled slab and steps the physics,
 * failing when a centre of mass turns non-finite or leaves the slab. The scene is built first:
 * floor, walls, bodies, then characters. Rigidbodies from both sources go into one list, which the
 * stepping loop checks.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Ragdoll;

using Dreamdig.Engine.Tests.Physics;

namespace Dreamdig.Engine.Tests.Robustness;

public sealed class PhysicsSoakTests : PhysicsTestBase
{
    private const float MIN_X = -4f, MAX_X = 4f, DEPTH = 1f;

    // A long soak: the inner loop skips it with --filter "Category!=Soak"; CI runs it.
    [Fact]
    [Trait("Category", "Soak")]
    public void Two_hundred_random_bodies_and_three_ragdolls_stay_in_the_walled_slab_for_thirty_seconds()
    {
        SlabFixture.MeshFloor(MIN_X, MAX_X, DEPTH, cells: 32);
        SlabFixture.Walls(MIN_X, MAX_X, DEPTH, 40f);
        // The fixed seed repeats the scene, so a failure can be replayed. Adding, removing or
        // reordering a draw shifts the values of those that follow.
        var random = new Random(1234);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 200; i++)
        {
            // Ten rows of twenty: x runs from -3.6 to 3.62 and y from 1 to 9.1. The largest box
            // has a half diagonal of about 0.30, so it starts clear of the walls at any rotation.
            var position = new Vector3(MIN_X + 0.4f + (i % 20) * 0.38f, 1f + (i / 20) * 0.9f, 0.5f);
            Rigidbody rb = RandomBody(random, position, i);
            rb.Velocity = new Vector3(Next(random, -3f, 3f), Next(random, -3f, 3f), Next(random, -1f, 1f));
            rb.AngularVelocity = new Vector3(Next(random, -5f, 5f), Next(random, -5f, 5f), Next(random, -5f, 5f));
            bodies.Add(rb);
        }
        for (int i = 0; i < 3; i++)
        {
            var root = new GameObject("Character " + i);
            root.Transform.Position = new Vector3(-2.5f + 2.5f * i, 12f, 0.5f);
            RagdollPuppet puppet = HumanoidRagdollBuilder.Build(root.Transform);
            puppet.PinWeight = 0.1f;
            bodies.AddRange(puppet.Muscles.Select(m => m.Rigidbody!));
        }

        for (int step = 0; step < 30 * 60; step++)
        {
            Steps(1);
            // Checks run at steps 0, 5, 10 and so on up to 1795, 360 in total.
            if (step % 5 != 0)
            {
                continue;
            }
            foreach (Rigidbody rb in bodies)
            {
                Vector3 p = rb.WorldCenterOfMass;
                // Tested before the bounds, since comparisons with NaN are false and would be
                // reported as an escape.
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{rb.Name} went non-finite at step {step}");
                Assert.True(p.X > MIN_X && p.X < MAX_X && p.Z > 0f && p.Z < DEPTH, $"{rb.Name} escaped the walls at step {step}: {p}");
                Assert.True(p.Y > 0f, $"{rb.Name} tunnelled through the floor at step {step}: {p}");
            }
        }
    }

    private static Rigidbody RandomBody(Random random, Vector3 position, int i)
    {
        var go = new GameObject("Body " + i);
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Next(random, 0, 6), Next(random, 0, 6), Next(random, 0, 6));
        switch (i % 3)
        {
            case 0:
                go.AddComponent<BoxCollider>().Size = new Vector3(Next(random, 0.1f, 0.35f), Next(random, 0.1f, 0.35f), Next(random, 0.1f, 0.35f));
                break;
            case 1:
                go.AddComponent<SphereCollider>().Radius = Next(random, 0.05f, 0.18f);
                break;
            default:
                CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = Next(random, 0.05f, 0.12f);
                // The least height, 0.25, exceeds the greatest diameter, 0.24, so a straight
                // section remains.
                capsule.Height = Next(random, 0.25f, 0.4f);
                break;
        }
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = Next(random, 0.2f, 3f);
        return rb;
    }

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
