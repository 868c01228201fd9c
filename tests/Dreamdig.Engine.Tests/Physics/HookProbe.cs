/*
 * Records physics callbacks so that tests can assert on them after stepping. HookProbe counts
 * trigger and collision events and logs names in the order they arrive, while FixedStepAction lets
 * a test run its own code before each physics step without writing a component for it.
 */
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Tests.Physics;

/// <summary>Counts the trigger and contact callbacks its object receives, and remembers who caused them.</summary>
public sealed class HookProbe : Component
{
    public int Enters { get; private set; }
    public int Stays { get; private set; }
    public int Exits { get; private set; }
    public int CollisionEnters { get; private set; }
    public List<string> Log { get; } = new();
    public Collision? LastCollision { get; private set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Enters++;
        Log.Add("enter " + other.Name);
    }

    protected internal override void OnTriggerStay(Collider other)
    {
        // Stays are counted but not logged, so Log holds just enters, exits and hits in order.
        Stays++;
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Exits++;
        Log.Add("exit " + other.Name);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        CollisionEnters++;
        LastCollision = collision;
        Log.Add("hit " + collision.GameObject.Name);
    }
}

/// <summary>Runs an action in each per-physics-step hook, before the step.</summary>
public sealed class FixedStepAction : Component
{
    /// <summary>
    /// While this is null the hook does nothing; it can be swapped between steps.
    /// </summary>
    public Action? Action { get; set; }

    protected internal override void FixedUpdate() => Action?.Invoke();
}
