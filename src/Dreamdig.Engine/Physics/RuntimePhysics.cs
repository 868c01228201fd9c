using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine;

/// <summary>A runtime's physics world, the <see cref="PhysicsScene"/> its builder put in the frame loop.</summary>
public static class RuntimePhysics
{
    extension(EngineRuntime runtime)
    {
        public PhysicsScene Physics
            => runtime.GetSystem<PhysicsScene>() ?? throw new InvalidOperationException("this runtime was built without physics");
    }
}
