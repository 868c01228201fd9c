namespace Dreamdig.Engine.Physics;

/// <summary>How an added force changes a body's velocity in the next physics step.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons: velocity changes by force / mass × step.</summary>
    FORCE,

    /// <summary>Continuous acceleration, mass ignored: velocity changes by acceleration × step.</summary>
    ACCELERATION,

    /// <summary>Instant impulse: velocity changes by impulse / mass.</summary>
    IMPULSE,

    /// <summary>Instant velocity change, mass ignored.</summary>
    VELOCITY_CHANGE,
}
