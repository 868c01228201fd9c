namespace Dreamdig.Engine.Ragdoll;

public enum PuppetMode
{
    /// <summary>The bodies are simulated; pins and muscles pull them towards the target pose.</summary>
    ACTIVE,

    /// <summary>The bodies follow the target pose exactly, pushing what they meet.</summary>
    KINEMATIC,
}
