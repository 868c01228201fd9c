/*
 * Checks what SceneDrawList.For collects from a runtime and that a list, once made, does not
 * change with the scene. The first test builds a small scene, takes a list, alters the scene, runs
 * a frame and takes a second list to compare. The other inspects the engine assembly itself.
 */
using System.Numerics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.Tests.Rendering;

/// <summary>What the engine hands the window backend each frame: a copy of what is live now, never its registries.</summary>
public sealed class SceneDrawListTests : EngineTestBase
{
    [Fact]
    public void The_list_holds_the_enabled_cameras_renderers_light_and_this_frames_one_off_draws_as_a_copy()
    {
        Camera camera = new GameObject("Camera").AddComponent<Camera>();
        MeshRenderer shown = new GameObject("Shown").AddComponent<MeshRenderer>();
        MeshRenderer hidden = new GameObject("Hidden").AddComponent<MeshRenderer>();
        hidden.Enabled = false;
        Light light = new GameObject("Sun").AddComponent<Light>();
        // Queued for the current frame only, unlike the renderers, which stay until disabled or
        // removed.
        Graphics.DrawMesh(PrimitiveMeshes.Cube(), Matrix4x4.Identity, new Material());

        SceneDrawList list = SceneDrawList.For(Runtime);

        // Single returns the lone element, so this checks both the count and the identity.
        Assert.Same(camera, Assert.Single(list.Cameras));
        Assert.Contains(shown, list.Renderers);
        Assert.DoesNotContain(hidden, list.Renderers);
        Assert.Same(light, list.MainLight);
        Assert.Single(list.ImmediateDraws);

        // A copy: what changes after it was made shows only in the next frame's list.
        new GameObject("Late").AddComponent<MeshRenderer>();
        Assert.Same(shown, Assert.Single(list.Renderers));
        Host.RunFrame();
        SceneDrawList next = SceneDrawList.For(Runtime);
        // Shown and Late; Hidden is still disabled.
        Assert.Equal(2, next.Renderers.Count);
        Assert.Empty(next.ImmediateDraws);
    }

    [Fact]
    public void The_window_backend_sees_none_of_the_engines_internals()
    {
        // Read from the built assembly's attributes, so granting friend access from any source
        // file would be noticed.
        string[] friends = typeof(EngineRuntime).Assembly.GetCustomAttributes(typeof(System.Runtime.CompilerServices.InternalsVisibleToAttribute), false)
            .Cast<System.Runtime.CompilerServices.InternalsVisibleToAttribute>().Select(a => a.AssemblyName).ToArray();
        Assert.DoesNotContain("Dreamdig.Engine.Raylib", friends);
        Assert.DoesNotContain("Dreamdig.Game", friends);
    }
}
