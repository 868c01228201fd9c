/*
 * Checks who owns a material and how materials get their values. SharedMaterial hands out the
 * common object, while Material and Materials give the renderer copies of its own, so a tint on
 * one renderer must not reach the others. Further tests cover global shader floats, refused shader
 * names and loading from content files. The loading test changes the static content root and the
 * resource cache, so it has to put both back.
 */
using System.Numerics;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.Tests.Rendering;

public sealed class MaterialTests : EngineTestBase
{
    private static MeshRenderer MakeRenderer(params Material[] materials)
    {
        var go = new GameObject("Block");
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterials = materials;
        return r;
    }

    [Fact]
    public void Own_material_is_copied_once_on_first_use_and_leaves_the_shared_one_alone()
    {
        var shared = new Material { Name = "Ball", Color = Color.White };
        MeshRenderer a = MakeRenderer(shared);
        MeshRenderer b = MakeRenderer(shared);

        // Reading the property is what makes the copy; until then the renderer uses the shared
        // object, as b still does below.
        Material own = a.Material;
        own.Color = Color.Red;

        Assert.NotSame(shared, own);
        // A second read must return the same copy, or changes made through the first would be
        // lost.
        Assert.Same(own, a.Material);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal("Ball (Instance)", own.Name);

        // Assigning a shared material again drops the copy.
        a.SharedMaterial = shared;
        Assert.Same(shared, a.SharedMaterial);
    }

    [Fact]
    public void Colour_clips_tint_the_renderers_own_material_only()
    {
        var shared = new Material { Name = "Balloon", Color = Color.White };
        MeshRenderer a = MakeRenderer(shared);
        MeshRenderer b = MakeRenderer(shared);
        // Found through the interface, the way an animation clip reaches its target without
        // knowing the renderer's type.
        Dreamdig.Engine.Animation.IColorTarget target = a.GameObject.GetComponent<Dreamdig.Engine.Animation.IColorTarget>()!;

        target.AnimatedColor = Color.Blue;

        Assert.Equal(Color.Blue, a.Material.Color);
        Assert.Equal(Color.White, b.SharedMaterial!.Color);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void Material_array_keeps_one_material_per_sub_mesh_and_copies_are_per_slot()
    {
        var front = new Material { Name = "Front" };
        var side = new Material { Name = "Side" };
        MeshRenderer r = MakeRenderer(front, side);
        Material[] own = r.Materials;
        Assert.Equal(new[] { "Front (Instance)", "Side (Instance)" }, own.Select(m => m.Name));
        // Once copied, the renderer's own materials also come back through SharedMaterials, slot
        // for slot.
        Assert.Same(own[1], r.SharedMaterials[1]);
        // A null slot is refused on assignment, so it cannot surface later while drawing.
        Assert.Throws<ArgumentException>(() => r.SharedMaterials = new Material[] { front, null! });
    }

    [Fact]
    public void Instantiated_renderers_share_the_template_materials_until_they_ask_for_their_own()
    {
        var shared = new Material { Name = "Crate", Color = Color.Gray };
        MeshRenderer template = MakeRenderer(shared);
        MeshRenderer copy = EngineObject.Instantiate(template.GameObject).GetComponent<MeshRenderer>()!;

        // Instantiating alone must not copy the material; the copy comes with the first read of
        // Material below.
        Assert.Same(shared, copy.SharedMaterial);
        Assert.Same(template.GetComponent<MeshFilter>()!.SharedMesh, copy.Mesh);
        copy.Material.Color = Color.Red;
        Assert.Equal(Color.Gray, template.SharedMaterial!.Color);
    }

    [Fact]
    public void Global_floats_reach_every_material_that_does_not_set_its_own()
    {
        Shader.SetGlobalFloat(Shader.DEPTH_SKEW, 0.25f);
        var plain = new Material();
        var own = new Material();
        // An explicit 0 counts as set, so it wins over the global 0.25. A name set nowhere reads
        // as 0.
        own.SetFloat(Shader.DEPTH_SKEW, 0f);
        Assert.Equal(0.25f, plain.GetFloat(Shader.DEPTH_SKEW));
        Assert.Equal(0f, own.GetFloat(Shader.DEPTH_SKEW));
        Assert.Equal(0f, plain.GetFloat("_Unset"));
    }

    [Fact]
    public void Unknown_shader_names_are_refused_naming_the_choices()
    {
        var m = new Material();
        var e = Assert.Throws<ArgumentException>(() => m.ShaderName = "Standard");
        // The message has to list valid names, so that a typing mistake in content can be mended
        // from the error alone.
        Assert.Contains(Shader.LIT, e.Message);
        m.ShaderName = Shader.WATER;
        Assert.True(m.IsTransparent);
        Assert.False(m.Shader.UsesDepthSkew);
    }

    [Fact]
    public void Materials_textures_and_primitive_meshes_load_from_content()
    {
        string root = Path.Combine(DataDir, "content");
        string resources = Path.Combine(root, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "Materials"));
        Directory.CreateDirectory(Path.Combine(resources, "Textures"));
        File.WriteAllBytes(Path.Combine(resources, "Textures", "Sand.png"), TinyPng(3, 2));
        // The texture is named relative to Resources and without its extension, the same form
        // Resources.Load takes.
        File.WriteAllText(Path.Combine(resources, "Materials", "Sand.json"),
            """{"type": "Material", "fields": {"m_shader": "Dreamdig/Unlit", "m_color": "#C8A064", "m_mainTexture": "Textures/Sand"}}""");
        File.WriteAllText(Path.Combine(resources, "Materials", "Broken.json"),
            """{"type": "Material", "fields": {"m_shader": "Nope"}}""");
        string previous = ContentPaths.Root;
        ContentPaths.Root = root;
        // Clears entries loaded under the old root, which would otherwise hide the files written
        // above.
        Resources.ClearCache();
        try
        {
            Material sand = Resources.Load<Material>("Materials/Sand")!;
            Assert.Equal(Shader.UNLIT, sand.ShaderName);
            // The red part of the colour is hex C8, which is 200 of 255.
            Assert.Equal(200 / 255f, sand.Color.R, 3);
            Assert.Equal((3, 2), (sand.MainTexture!.Width, sand.MainTexture.Height));
            // Six faces with four corners each: corners are not shared between faces, so each face
            // can have its own normals.
            Assert.Equal(24, Resources.Load<Mesh>("Primitives/Cube")!.Vertices.Length);

            var e = Assert.Throws<ContentException>(() => Resources.Load<Material>("Materials/Broken"));
            // Both the field and the bad value must be named, so that the broken file can be
            // corrected.
            Assert.Contains("m_shader", e.Message);
            Assert.Contains("Nope", e.Message);
        }
        finally
        {
            // Runs even when an assertion fails, because the root and the cache are static and
            // would carry over into later tests. The cache is cleared after the root is back, so
            // that nothing from the test's folder stays.
            ContentPaths.Root = previous;
            Resources.ClearCache();
        }
    }

    /// <summary>The header bytes a PNG reader needs for the size; the pixels are never decoded headless.</summary>
    private static byte[] TinyPng(int width, int height)
    {
        var bytes = new byte[33];
        // These 16 bytes fill offsets 0 to 15, so the width follows at 16 and the height at 20,
        // both big-endian as PNG requires. The remaining bytes stay zero, which is enough for a
        // reader that only wants the size.
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }
}
