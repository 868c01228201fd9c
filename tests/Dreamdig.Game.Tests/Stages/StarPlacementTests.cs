using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Terrain;
using HXGameplay;

namespace Dreamdig.Game.Tests.Stages;

/// <summary>
/// A star is something the player digs toward, so all of it lies on the sand: the upright phone window
/// shows the slab from edge to edge and no more, and a star on the slab's rim is cut in half by the screen.
/// </summary>
public sealed class StarPlacementTests
{
    /// <summary>The star's drawn points reach this far from its centre (half a unit, scaled to nine tenths).</summary>
    private const float STAR_REACH = 0.45f;

    public static TheoryData<string> Stages => ShippedStages.Scenes();

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_star_lies_wholly_on_the_slab(string scene)
    {
        using var run = new SolutionRun(scene, new ManualInput());
        run.Host.RunUntil(() => GameManager.Instance.CurrentWorld != null, 60);
        DestructibleTerrain terrain = GameManager.Instance.CurrentWorld!.DestructibleTerrain!;
        Vector3 corner = terrain.Transform.Position;
        TerrainGrid grid = terrain.Grid;

        foreach (Star star in EngineObject.FindObjectsOfType<Star>())
        {
            Vector3 p = star.Transform.Position - corner;
            Assert.True(p.X >= STAR_REACH && p.X <= grid.width - STAR_REACH && p.Y >= STAR_REACH && p.Y <= grid.height - STAR_REACH,
                $"{scene}: the star at ({p.X}, {p.Y}) reaches past the {grid.width} x {grid.height} slab");
        }
    }
}
