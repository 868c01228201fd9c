namespace Dreamdig.Engine.Tests.Rendering;

/// <summary>
/// Tests that open the real window: the process has one window and one GL context, so they run one at a
/// time and alone, never beside other tests.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string NAME = "Window";
}
