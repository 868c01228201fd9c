namespace Dreamdig.Engine.Physics;

/// <summary>Engine parts that drive bodies inside the step (joints, the ragdoll puppet), after transforms are synced.</summary>
internal interface IPhysicsStepListener
{
    void BeforePhysicsStep(float dt);
}
