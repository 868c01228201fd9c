namespace Dreamdig.Game.Tests.Services;

/// <summary>The facade and the event hubs are process-wide, so tests that use them never run alongside others.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ServiceLayerCollection
{
    public const string NAME = "Service layer";
}
