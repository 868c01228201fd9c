/*
 * Checks how a slab of sand blocks is built, cut, meshed and dressed with materials. Tests get a
 * ready terrain from MakeTerrain, or assemble a GameObject by hand when the build itself must
 * fail. Cuts are given in the terrain's own coordinates and take one of two paths: ExecuteClip
 * brings the meshes up to date at once, while Dig changes the sand and leaves the meshes until the
 * next frame or a call to RefreshChangedBlocks. Several tests read a mesh's Version before and
 * after a cut to tell whether that mesh was rewritten.
 */
using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Terrain;
using HXGameplay;

namespace Dreamdig.Game.Tests.Terrain;

public sealed class DestructibleTerrainTests : TerrainTestBase
{
    [Fact]
    public void Building_makes_one_tagged_sand_block_per_cell_under_the_terrain()
    {
        DestructibleTerrain terrain = MakeTerrain(columns: 3, rows: 2, blockSize: 1.5f);

        Assert.Equal(6, terrain.blocks.Length);
        Assert.Equal(4.5f, terrain.width);
        Assert.Equal(3f, terrain.height);
        Assert.Equal(150000, terrain.blockSizeScaled);
        // An uncut block has a single square front, which is two triangles or six indices in
        // submesh 0; submesh 1 holds the side walls. Outlines are kept in terrain coordinates, not
        // block ones, so block (1, 1) of size 1.5 starts at its top left corner (1.5, 3), stored
        // as (150000, 300000).
        foreach (DestructibleBlock block in terrain.blocks)
        {
            Assert.Equal("DestructibleBlock", block.Name);
            Assert.True(block.CompareTag("DestructibleBlock"));
            Assert.Equal(Layers.NameToLayer("Sand"), block.GameObject.Layer);
            Assert.Same(terrain.Transform, block.Transform.Parent);
            Assert.Equal(2, block.mesh!.SubMeshCount);
            Assert.Equal(6, block.mesh.GetTriangles(0).Length);
        }
        // Block (x, y) sits at index resolutionX * y + x.
        Assert.Equal(new Point64(150000, 300000), terrain.blocks[3 * 1 + 1].Polygons[0][0]);
    }

    [Fact]
    public void Block_meshes_built_through_the_slab_match_the_same_cuts_on_a_grid_alone_point_for_point()
    {
        // The slab builds every block's mesh in one shared list set, once a frame; a grid alone builds each block's own
        // after every cut. Seeded cuts, three a frame, some small enough to leave holes inside a block.
        DestructibleTerrain terrain = MakeTerrain(columns: 8, rows: 8);
        // This grid has the same block size and counts but no GameObjects or meshes, so its block
        // geometry serves as the reference for the slab's shared lists.
        var alone = new TerrainGrid(1f, 8, 8, 1f, 1f);
        var random = new Random(7);
        for (int frame = 0; frame < 40; frame++)
        {
            for (int i = 0; i < 3; i++)
            {
                // The same clip object goes to both sides, so they cannot drift apart through the
                // random draws. The radius runs from 0.15 up to 0.75, and the segment count
                // alternates between 16 and 24.
                var cut = new CircleClip(new Vector2(random.NextSingle() * 8f, random.NextSingle() * 8f), 0.15f + random.NextSingle() * 0.6f, 16 + 8 * (i % 2));
                terrain.Dig(cut);
                alone.ExecuteClip(cut, ClipType.Difference);
            }
            // Refreshing after three digs, not after each, makes blocks hit by several cuts go
            // through the shared lists only once with their final outline.
            terrain.RefreshChangedBlocks();
        }

        for (int b = 0; b < terrain.blocks.Length; b++)
        {
            Mesh mesh = terrain.blocks[b].mesh!;
            BlockGeometry expected = alone.Block(b);
            // The comparison is exact, with no tolerance, so the order of vertices and indices
            // must match as well as the shape.
            Assert.Equal(expected.Vertices, mesh.VertexSpan.ToArray());
            Assert.Equal(expected.Normals, mesh.NormalSpan.ToArray());
            Assert.Equal(expected.Uvs, mesh.UvSpan.ToArray());
            Assert.Equal(expected.FrontTriangles, mesh.GetTriangleSpan(0).ToArray());
            Assert.Equal(expected.SideTriangles, mesh.GetTriangleSpan(1).ToArray());
        }
        // Holes are the outlines with non-positive winding. Without at least one of them the
        // comparison above would pass without having covered blocks with holes.
        Assert.Contains(terrain.blocks, block => block.Polygons.Any(p => !Clipper.IsPositive(p)));
    }

    [Fact]
    public void Wall_boxes_and_back_plane_frame_the_slab()
    {
        DestructibleTerrain terrain = MakeTerrain(columns: 4, rows: 6, blockSize: 0.5f, position: new Vector3(1f, -2f, 0f),
            collidersDepth: 1.5f, visibleDepth: 0.8f);
        // The slab measures 4 * 0.5 = 2 by 6 * 0.5 = 3, so its middle is (1, 1.5) in local space.
        // The array order matters: 0 is behind the sand, 1 in front, 2 left and 3 right.
        Transform[] walls = terrain.m_terrainColliders!.Select(t => t!).ToArray();

        // The boxes are one unit thick and only touch the slab, so a centre is half a unit beyond
        // the face: the rear box sits at 1.5 + 0.5 = 2 using the collider depth, the front one at
        // -0.5.
        Assert.Equal(new Vector3(2f, 3f, 1f), walls[0].LocalScale);
        Assert.Equal(new Vector3(1f, 1.5f, 2f), walls[0].LocalPosition);
        Assert.Equal(new Vector3(2f, 3f, 1f), walls[1].LocalScale);
        Assert.Equal(new Vector3(1f, 1.5f, -0.5f), walls[1].LocalPosition);
        // The side boxes span the visible depth, not the collider depth, so they are 0.8 deep and
        // centred at 0.4.
        Assert.Equal(new Vector3(1f, 3f, 0.8f), walls[2].LocalScale);
        Assert.Equal(new Vector3(-0.5f, 1.5f, 0.4f), walls[2].LocalPosition);
        Assert.Equal(new Vector3(1f, 3f, 0.8f), walls[3].LocalScale);
        Assert.Equal(new Vector3(2.5f, 1.5f, 0.4f), walls[3].LocalPosition);
        Assert.Equal(new Vector3(2f, 3f, 1f), terrain.m_backPlane!.LocalScale);
        // This is a world position, unlike the local ones above: the terrain's (1, -2) plus half
        // the slab (1, 1.5), at the visible depth.
        Assert.Equal(new Vector3(2f, -0.5f, 0.8f), terrain.m_backPlane.Position);
        Assert.Equal(new Vector2(1f, -2f), terrain.GetPositionOffset());
    }

    [Fact]
    public void A_missing_wall_stops_the_build_with_a_clear_error()
    {
        var go = new GameObject("BrokenTerrain");
        // Keeping the object inactive delays the build until blockSize is set. The wall slots are
        // left empty on purpose, and the failure during activation is collected in HookErrors
        // instead of being thrown out of SetActive.
        go.SetActive(false);
        var terrain = go.AddComponent<DestructibleTerrain>();
        terrain.blockSize = 1f;
        go.SetActive(true);

        string error = Assert.Single(Host.Runtime.HookErrors);
        Assert.Contains("BrokenTerrain", error);
        Assert.Contains("m_terrainColliders[0]", error);
        ExpectedHookErrors = 1;
    }

    [Fact]
    public void A_terrain_outside_any_world_stops_with_a_clear_error()
    {
        var go = new GameObject("Loose");
        go.SetActive(false);
        var terrain = go.AddComponent<DestructibleTerrain>();
        terrain.blockSize = 1f;
        // The four wall slots are filled so that the build gets past the missing-wall check and
        // the error comes from the absent World.
        for (int i = 0; i < 4; i++)
        {
            terrain.m_terrainColliders[i] = new GameObject("wall").Transform;
        }
        go.SetActive(true);

        string error = Assert.Single(Host.Runtime.HookErrors);
        Assert.Contains("'Loose' needs a World", error);
        ExpectedHookErrors = 1;
    }

    [Fact]
    public void The_worlds_front_and_back_materials_dress_the_blocks_before_the_terrains_own()
    {
        var own = new Material { Name = "Own" };
        var front = new Material { Name = "WorldFront" };
        var back = new Material { Name = "WorldBack" };
        var stage = new GameObject("Stage");
        stage.SetActive(false);
        var world = stage.AddComponent<World>();
        // The fields are private, so they are set by name. Renaming one in World still compiles
        // but makes GetField return null here, and the test then fails at run time.
        typeof(World).GetField("m_frontMaterial", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(world, front);
        typeof(World).GetField("m_backMaterial", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(world, back);
        stage.SetActive(true);

        DestructibleTerrain terrain = MakeTerrain(columns: 2, rows: 2, parent: stage.Transform, configure: t =>
        {
            // The terrain's own material fills both slots, so a fallback on either the front or
            // the back would show up in the comparison.
            t.material = own;
            t.innerMaterial = own;
            t.useBothMaterials = true;
        });

        Assert.All(terrain.blocks, b => Assert.Equal(new[] { front, back }, b.meshRenderer!.SharedMaterials));
    }

    [Fact]
    public void A_clip_rebuilds_the_meshes_of_the_blocks_it_cut()
    {
        DestructibleTerrain terrain = MakeTerrain(position: new Vector3(-6f, -10f, 0f));
        int untouchedVersion = terrain.blocks[0].mesh!.Version;
        // The terrain stands at (-6, -10), so this local centre is the world origin. It is also a
        // corner shared by four blocks, which the cut therefore hits equally.
        var clip = new CircleClip(new Vector2(6f, 10f), 1.5f, 32);

        int total = terrain.ExecuteClip(clip, ClipType.Difference);

        Assert.True(total > 30);
        foreach (int index in terrain.Grid.RebuiltBlocks)
        {
            DestructibleBlock block = terrain.blocks[index];
            Assert.Equal(block.Geometry!.Vertices.Count, block.mesh!.Vertices.Length);
            Assert.Equal(block.Geometry.SideTriangles, block.mesh.GetTriangles(1));
        }
        Assert.Equal(untouchedVersion, terrain.blocks[0].mesh!.Version);
        // Block (6, 10) reaches from the circle's centre to a far corner sqrt(2) = 1.414 away. The
        // 32-sided outline of radius 1.5 is still 1.493 from the centre at its flattest, so the
        // block is swallowed whole and has no front left.
        Assert.Empty(terrain.blocks[12 * 10 + 6].mesh!.GetTriangles(0));
    }

    [Fact]
    public void A_frame_of_digs_refreshes_each_block_once_and_ends_where_cut_by_cut_refreshes_end()
    {
        DestructibleTerrain dug = MakeTerrain();
        DestructibleTerrain clipped = MakeTerrain(position: new Vector3(20f, 0f, 0f));
        // One frame runs before the versions are recorded, so that work left over from building is
        // not counted as a refresh caused by the digs.
        Host.RunFrame();
        int[] before = dug.blocks.Select(b => b.mesh!.Version).ToArray();
        // One refresh may raise Version by more than one, so the step is learned from the first
        // changed block instead of being fixed here. A block refreshed once per cut would then
        // stand out against one cut fewer times.
        int oneRefresh = -1;

        // A fast drag: five circles 0.2 apart in one frame, most blocks cut by several of them.
        for (int i = 0; i < 5; i++)
        {
            var centre = new Vector2(6f + 0.2f * i, 10f);
            dug.Dig(new CircleClip(centre, 1.2f, 32));
            clipped.ExecuteClip(new CircleClip(centre, 1.2f, 32), ClipType.Difference);
        }
        // Digging alone must not touch a mesh; the versions may move only once the frame below has
        // run.
        Assert.Equal(before, dug.blocks.Select(b => b.mesh!.Version));
        Host.RunFrame();

        for (int i = 0; i < dug.blocks.Length; i++)
        {
            // The terrains stand 20 units apart, yet their vertices can be compared directly
            // because meshes are stored in local coordinates.
            Mesh mine = dug.blocks[i].mesh!, theirs = clipped.blocks[i].mesh!;
            Assert.Equal(theirs.Vertices, mine.Vertices);
            Assert.Equal(theirs.GetTriangles(0), mine.GetTriangles(0));
            Assert.Equal(theirs.GetTriangles(1), mine.GetTriangles(1));
            int refreshes = mine.Version - before[i];
            if (refreshes > 0)
            {
                oneRefresh = oneRefresh < 0 ? refreshes : oneRefresh;
                Assert.Equal(oneRefresh, refreshes);
            }
        }
        Assert.True(oneRefresh > 0, "the digs changed no block");
    }

    [Fact]
    public void A_block_the_cut_takes_nothing_from_keeps_its_mesh()
    {
        DestructibleTerrain terrain = MakeTerrain(columns: 4, rows: 4);
        // The circle's bounding square overlaps block (2, 2), the circle itself misses it.
        var clip = new CircleClip(new Vector2(1.2f, 1.2f), 1.0f, 32);
        // The bounding square reaches 1.2 + 1.0 = 2.2, past the block's corner at (2, 2). That
        // corner is 0.8 * sqrt(2) = 1.13 from the centre, outside the radius of 1.0.
        DestructibleBlock corner = terrain.blocks[4 * 2 + 2];
        int version = corner.mesh!.Version;

        terrain.ExecuteClip(clip, ClipType.Difference);

        // RebuiltBlocks lists blocks that went through the clipper, even when nothing came off.
        // ChangedBlocks holds those whose sand really changed, and it is the list that decides
        // which meshes are rewritten.
        Assert.Contains(4 * 2 + 2, terrain.Grid.RebuiltBlocks);
        Assert.DoesNotContain(4 * 2 + 2, terrain.Grid.ChangedBlocks);
        Assert.Equal(version, corner.mesh.Version);
        Assert.Contains(4 * 1 + 1, terrain.Grid.ChangedBlocks);
    }

    [Fact]
    public void Blocks_draw_front_and_sides_with_two_materials_or_the_front_alone_with_one()
    {
        var front = new Material { Name = "Front" };
        var side = new Material { Name = "Side" };
        DestructibleTerrain both = MakeTerrain(columns: 2, rows: 2, configure: t =>
        {
            t.material = front;
            t.innerMaterial = side;
            t.useBothMaterials = true;
        });
        // The inner material is set here too, but without useBothMaterials it must be ignored.
        DestructibleTerrain single = MakeTerrain(columns: 2, rows: 2, configure: t =>
        {
            t.material = front;
            t.innerMaterial = side;
        });

        Assert.All(both.blocks, b => Assert.Equal(new[] { front, side }, b.meshRenderer!.SharedMaterials));
        Assert.All(single.blocks, b => Assert.Equal(new[] { front }, b.meshRenderer!.SharedMaterials));
        // The filter must hold the very same mesh object, otherwise later rebuilds of block.mesh
        // would not reach the screen.
        Assert.Same(both.blocks[0].mesh, both.blocks[0].GetComponent<MeshFilter>()!.SharedMesh);
    }

    [Fact]
    public void Terrain_bounds_cover_the_slab_and_its_collider_depth()
    {
        DestructibleTerrain terrain = MakeTerrain(columns: 12, rows: 20, blockSize: 0.5f, position: new Vector3(-3f, -5f, 0f), collidersDepth: 2f);
        Bounds bounds = terrain.TerrainBounds();
        Assert.Equal(new Vector3(-3f, -5f, 0f), bounds.Min);
        // The size is 12 * 0.5 = 6 by 20 * 0.5 = 10, with z running from 0 to the collider depth
        // of 2.
        Assert.Equal(new Vector3(3f, 5f, 2f), bounds.Max);
        // The back plane has no renderer at first. One added later must be found, so an earlier
        // null result may not be remembered.
        Assert.Null(terrain.BackWallRenderer());
        var renderer = terrain.m_backPlane!.GameObject.AddComponent<MeshRenderer>();
        Assert.Same(renderer, terrain.BackWallRenderer());
    }

    [Fact]
    public void A_generated_sand_texture_goes_only_to_a_material_without_one()
    {
        var bare = new Material();
        var textured = new Material { MainTexture = new Texture2D(4, 4) };
        foreach (Material m in new[] { bare, textured })
        {
            var go = new GameObject("Grain");
            go.SetActive(false);
            go.AddComponent<SandGrainTexture>().m_material = m;
            go.SetActive(true);
        }
        Assert.Equal(128, bare.MainTexture!.Width);
        Assert.Equal(4, textured.MainTexture!.Width);
        // Generating again with these arguments must give the component's pixels exactly, which
        // ties its default settings to these numbers and requires the noise to depend on the seed
        // alone.
        Texture2D again = SandGrainTexture.Generate(128, 7, 0.16f, 0.07f);
        Assert.True(again.Pixels.SequenceEqual(bare.MainTexture.Pixels));
    }
}
