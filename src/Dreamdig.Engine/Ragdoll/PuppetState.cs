namespace Dreamdig.Engine.Ragdoll;

public enum PuppetState
{
    ALIVE,

    /// <summary>The bodies hold still; on leaving this state they are placed on the target pose at rest.</summary>
    FROZEN,
}
