using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Terrain;
using Dreamdig.Game.Tests.Flow;
using Dreamdig.Testing;
using HXGameplay;

namespace Dreamdig.Game.Tests.Terrain;

/// <summary>The place around the slab: built with each stage, gone with it, touching nothing, its grass following the digging.</summary>
public sealed class StageSceneryTests : GameFlowTestBase
{
    private static StageScenery Scenery => Assert.Single(GameObject.FindObjectsOfType<StageScenery>());

    [Fact]
    public void Each_stage_gets_one_world_around_it_that_leaves_with_the_stage_and_collides_with_nothing()
    {
        Boot();
        GameObject first = Scenery.Root!;
        Assert.Same(GameManager.Instance.CurrentWorld!.GameObject.Scene, first.Scene);
        Assert.Empty(first.GetComponentsInChildren<Collider>(true));
        string[] parts = first.Transform.Children.Select(c => c.Name).Distinct().ToArray();
        Assert.Superset(new HashSet<string> { "Sky", "FarHills", "NearHills", "GroundLeft", "GroundRight", "Grass", "Cloud" }, parts.ToHashSet());

        World before = GameManager.Instance.CurrentWorld!;
        GameplayEvents.SendResetLevelEvent();
        WaitForNextStage(before);

        Assert.True(first == null, "the old stage's scenery went with it");
        Assert.NotNull(Scenery.Root);
        Assert.Same(GameManager.Instance.CurrentWorld!.GameObject.Scene, Scenery.Root!.Scene);
    }

    [Fact]
    public void Grass_over_sand_dug_away_at_the_top_goes_and_the_rest_stays()
    {
        Boot();
        Tap();
        WaitForScreen<HXUserInterface.GameScreen>();
        Host.RunFrames(120);
        int tufts = Scenery.Tufts.Count;
        Assert.True(tufts > 10, $"{tufts} tufts");
        Assert.All(Scenery.Tufts, t => Assert.True(t.Tuft.ActiveSelf));

        PointerStrokes.Stroke(Host, Input, new[] { 8f, 13.9f, 8f, 12f });
        Host.RunFrame();

        var gone = Scenery.Tufts.Where(t => !t.Tuft.ActiveSelf).Select(t => t.Foot.X).ToArray();
        Assert.NotEmpty(gone);
        Assert.All(gone, x => Assert.InRange(x, 6.5f, 9.5f));
        Assert.Contains(Scenery.Tufts, t => t.Tuft.ActiveSelf && t.Foot.X < 5f);
    }

    [Fact]
    public void The_grass_runs_unbroken_across_the_slab_top_and_out_to_either_side()
    {
        Boot();
        var slab = GameManager.Instance.CurrentWorld!.DestructibleTerrain!;
        float left = slab.Transform.Position.X, right = left + slab.Grid.width;
        var spans = Scenery.Root!.Transform.Children
            .Where(c => c.Name.StartsWith("Grass", StringComparison.Ordinal))
            .Select(c => c.GameObject.GetComponent<MeshRenderer>()!.Bounds)
            .Select(b => (Min: b.Min.X, Max: b.Max.X))
            .OrderBy(s => s.Min)
            .ToList();

        float reached = spans[0].Max;
        Assert.True(spans[0].Min < left - 1f, "the grass starts left of the slab");
        foreach ((float min, float max) in spans.Skip(1))
        {
            Assert.True(min <= reached, $"a gap in the grass from x {reached} to {min} (the slab is {left} to {right})");
            reached = Math.Max(reached, max);
        }
        Assert.True(reached > right + 1f, "the grass runs on right of the slab");
    }

    /// <summary>
    /// A tunnel cut out through the slab's side or bottom (Slowmo-1's ramp runs out through its right side) is
    /// looked into from the camera: past the cut side, the sight line must meet the back wall's material at the
    /// back wall's depth, not run on to the hills (a strip of pale green showed there beside Slowmo-1's ramp).
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Through_a_cut_in_the_slab_s_side_or_bottom_the_back_wall_shows_not_the_hills(int width, int height)
    {
        Boot();
        Host.Runtime.Screen.Width = width;
        Host.Runtime.Screen.Height = height;
        Host.RunFrames(150);
        DestructibleTerrain terrain = GameManager.Instance.CurrentWorld!.DestructibleTerrain!;
        MeshRenderer backWall = terrain.BackWallRenderer()!;
        float backZ = backWall.Transform.Position.Z;
        Bounds slab = terrain.TerrainBounds();
        Vector3 eye = Camera.Main!.Transform.Position;
        var walls = GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.SharedMaterial == backWall.SharedMaterial).ToList();

        // Points in the middle of the slab's depth on its left and right faces (low, middle, high) and its bottom face.
        var openings = new List<Vector3>();
        foreach (float y in new[] { slab.Min.Y + 1f, slab.Center.Y, slab.Max.Y - 1f })
        {
            openings.Add(new Vector3(slab.Min.X, y, backZ * 0.5f));
            openings.Add(new Vector3(slab.Max.X, y, backZ * 0.5f));
        }
        openings.Add(new Vector3(slab.Min.X + 1f, slab.Min.Y, backZ * 0.5f));
        openings.Add(new Vector3(slab.Max.X - 1f, slab.Min.Y, backZ * 0.5f));
        foreach (Vector3 opening in openings)
        {
            Vector3 seen = eye + (opening - eye) * ((backZ - eye.Z) / (opening.Z - eye.Z));
            Assert.True(walls.Any(w => w.Bounds.Min.X <= seen.X && seen.X <= w.Bounds.Max.X && w.Bounds.Min.Y <= seen.Y && seen.Y <= w.Bounds.Max.Y),
                $"through the slab's face at {opening}, the sight line from {eye} meets depth {backZ} at {seen}, where no back wall is");
        }
    }
}
