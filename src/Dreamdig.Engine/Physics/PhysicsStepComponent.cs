namespace Dreamdig.Engine.Physics;

/// <summary>
/// Base of the engine components that drive bodies from inside the physics step (joints, cables, the ragdoll
/// puppet). While enabled it is called before each step of the physics scene it was enabled in; on disable it
/// first lets go of whatever it built in that world, then leaves the step, so nothing it made outlives it.
/// </summary>
public abstract class PhysicsStepComponent : Component, IPhysicsStepListener
{
    [NonSerialized]
    private PhysicsScene? m_stepScene;

    /// <summary>The physics scene this component is stepped by, null while disabled.</summary>
    private protected PhysicsScene? StepScene => m_stepScene;

    protected internal override void OnEnable()
    {
        m_stepScene = PhysicsScene.RequireCurrent();
        m_stepScene.AddListener(this);
    }

    protected internal override void OnDisable()
    {
        ReleasePhysics();
        m_stepScene?.RemoveListener(this);
        m_stepScene = null;
    }

    /// <summary>Work before each physics step, after transforms are synced to the bodies.</summary>
    private protected abstract void BeforeStepping(float dt);

    /// <summary>Removes what this component added to the physics world (constraints, links, servos).</summary>
    private protected abstract void ReleasePhysics();

    void IPhysicsStepListener.BeforePhysicsStep(float dt) => BeforeStepping(dt);
}
