using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Ragdoll;

/// <summary>
/// One body of the puppet and the bone of the target skeleton it follows. The multipliers scale the
/// puppet-wide pin and muscle weights for this body alone.
/// </summary>
[Serializable]
public sealed class PuppetMuscle
{
    public Rigidbody? m_rigidbody;
    public Transform? m_target;
    public float m_pinWeightMultiplier = 1f;
    public float m_muscleWeightMultiplier = 1f;

    // The body's pose in its bone's frame, taken when the puppet starts: the pose it is driven to.
    [NonSerialized]
    internal Vector3 m_positionOffset;
    [NonSerialized]
    internal Quaternion m_rotationOffset = Quaternion.Identity;
    [NonSerialized]
    internal bool m_calibrated;
    [NonSerialized]
    internal Rigidbody? m_parent;
    [NonSerialized]
    internal BodyServos? m_servos;

    public Rigidbody? Rigidbody => m_rigidbody;

    public Transform? Target => m_target;

    /// <summary>Where the body's transform should be for the target's current pose.</summary>
    public Vector3 TargetPosition => m_target!.Position + Vector3.Transform(m_positionOffset, m_target.Rotation);

    public Quaternion TargetRotation => Quaternion.Normalize(m_target!.Rotation * m_rotationOffset);
}
