/*
 * Gives physics tests a scene, a clock and objects to put in it. A test places bodies with the
 * static builders, advances time with Steps and reads the outcome from the components or from
 * Physics. An object without a Rigidbody is static; the dynamic builders add one.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Tests.Physics;

/// <summary>A headless runtime with physics, fixed steps of 1/60 s (one per frame), and small scene builders.</summary>
public abstract class PhysicsTestBase : EngineTestBase
{
    protected const float DT = 1f / 60f;

    public override void Dispose()
    {
        base.Dispose();
    }

    protected PhysicsScene Physics => PhysicsScene.Current!;

    protected void Steps(int count) => Host.RunFrames(count);

    protected static GameObject StaticBox(Vector3 position, Vector3 size, string name = "Wall")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        // Here the scale carries the size. The dynamic builders set it on the collider instead,
        // which leaves their scale at 1 and local points such as joint anchors in world units.
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        return go;
    }

    protected static Rigidbody DynamicBox(Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    protected static Rigidbody DynamicSphere(Vector3 position, float radius, float mass = 1f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }
}
