namespace Dreamdig.Game.Tests.Stages;

/// <summary>
/// The whole-stage replays run on their own, after the parallel tests: a replay must reach the goal to the
/// bit, and under a fully loaded machine some replays came out different (see the determinism notes).
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ReplayCollection
{
    public const string NAME = "Stage replays";
}
