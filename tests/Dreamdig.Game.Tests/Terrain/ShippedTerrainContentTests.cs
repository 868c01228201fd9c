/*
 * Loads the shipped templates by path, places them in a fresh world and checks what they build:
 * the slab's blocks, materials and walls, a ball at rest on it, and the sand effect before and
 * after it is started. Place does the loading for each test, and frames are run only where physics
 * or particles need time to act.
 */
using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Tests.Terrain;

/// <summary>The terrain, sand effect and test ball templates as the game ships them.</summary>
public sealed class ShippedTerrainContentTests : TerrainTestBase
{
    /// <summary>
    /// Throws with the path when a template is missing, so a renamed asset fails by name and not as
    /// a null reference later on.
    /// </summary>
    private static GameObject Place(string template, Vector3 position)
    {
        GameObject prefab = Resources.Load<GameObject>(template) ?? throw new InvalidOperationException($"no template {template}");
        return EngineObject.Instantiate(prefab, position, Quaternion.Identity, MakeWorld());
    }

    [Fact]
    public void The_sand_slab_builds_its_blocks_walls_and_back_wall_with_the_sand_materials()
    {
        var terrain = Place("Prefabs/Terrain/SandSlab", new Vector3(-6f, -10f, 0f)).GetComponent<DestructibleTerrain>()!;

        Assert.Equal(140, terrain.blocks.Length);
        Material[] materials = terrain.blocks[0].meshRenderer!.SharedMaterials;
        Assert.Equal(new[] { "SandFront", "SandSide" }, materials.Select(m => m.Name));
        Assert.Equal(128, materials[0].MainTexture!.Width);
        Assert.Equal("SandBackWall", terrain.BackWallRenderer()!.SharedMaterial!.Name);
        // The back plane sits at the slab's middle: from the corner (-6, -10), half of 10 by 14
        // leads to (-1, -3), and 10 * 14 gives the 140 blocks above.
        Assert.Equal(new Vector3(-1f, -3f, 1f), terrain.m_backPlane!.Position);
        Assert.All(terrain.m_terrainColliders, wall => Assert.NotNull(wall!.GameObject.GetComponent<BoxCollider>()));
        Assert.Equal(new Vector3(-6f, -10f, 0f), terrain.TerrainBounds().Min);
    }

    [Fact]
    public void A_test_ball_rests_on_the_shipped_slab()
    {
        Place("Prefabs/Terrain/SandSlab", new Vector3(-6f, -10f, 0f));
        GameObject ball = Place("Prefabs/Props/TestBall", new Vector3(0f, 4.6f, 0.5f));
        Host.RunFrames(120);
        // The slab's top is at -10 + 14 = 4, so the ball settles with its centre about 0.3 above
        // it.
        Assert.InRange(ball.Transform.Position.Y, 4.25f, 4.35f);
        Assert.InRange(ball.Transform.Position.Z, 0.3f, 0.7f);
    }

    [Fact]
    public void The_sand_effect_starts_silent_with_its_grains_and_cloud()
    {
        VFXHelper vfx = Place("Prefabs/Terrain/SandVFX", Vector3.Zero).GetComponent<VFXHelper>()!;
        Host.RunFrame();
        Assert.Equal(2, vfx.m_particleSystems.Length);
        Assert.All(vfx.m_particleSystems, p => Assert.False(p.IsPlaying));
        vfx.StartAll();
        Host.RunFrames(10);
        Assert.All(vfx.m_particleSystems, p => Assert.True(p.ParticleCount > 0));
    }
}
