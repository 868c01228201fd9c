namespace Dreamdig.Engine.Physics;

/// <summary>
/// A hinge drive: it turns at <see cref="TargetVelocity"/> degrees per second using at most
/// <see cref="Force"/> (torque). With <see cref="FreeSpin"/> it only ever speeds the hinge up, never brakes it.
/// </summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;
    public bool FreeSpin;

    public JointMotor(float targetVelocity, float force, bool freeSpin = false)
    {
        TargetVelocity = targetVelocity;
        Force = force;
        FreeSpin = freeSpin;
    }
}
