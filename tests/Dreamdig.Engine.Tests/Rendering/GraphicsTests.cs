/*
 * Checks three separate parts of rendering without a window: immediate mesh draws that last one
 * frame, sprite sizes and the frame profiler. Each test sets up its own objects and reads the
 * state kept for the current runtime.
 */
using System.Numerics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.Tests.Rendering;

public sealed class GraphicsTests : EngineTestBase
{
    [Fact]
    public void One_frame_draws_are_forgotten_when_the_frame_ends_even_headless()
    {
        Graphics.DrawMesh(PrimitiveMeshes.Cube(), Matrix4x4.Identity, new Material());
        Assert.Single(RenderRegistry.For(Runtime).ImmediateDraws);
        Host.RunFrame();
        Assert.Empty(RenderRegistry.For(Runtime).ImmediateDraws);
        // The cube has one sub mesh, so index 1 is already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawMesh(PrimitiveMeshes.Cube(), Matrix4x4.Identity, new Material(), subMeshIndex: 1));
    }

    [Fact]
    public void Sprite_size_follows_the_texture_and_pixels_per_unit()
    {
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        Assert.Equal(Vector2.One, sprite.Size);
        sprite.Sprite = new Texture2D(200, 50);
        // 200 and 50 pixels at 100 pixels per unit give 2 by 0.5; without a sprite the size is one
        // by one.
        Assert.Equal(new Vector2(2f, 0.5f), sprite.Size);
        sprite.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Assert.Equal(new Vector3(4f, 1f, 0f), sprite.Bounds.Size);
    }

    [Fact]
    public void Frame_profiler_runs_before_physics_and_counts_the_physics_steps()
    {
        List<Type> order = Runtime.Systems.Select(s => s.GetType()).ToList();
        Assert.True(order.IndexOf(typeof(FrameProfiler)) < order.IndexOf(typeof(Dreamdig.Engine.Physics.PhysicsScene)), string.Join(", ", order.Select(t => t.Name)));
        Host.FrameTime = 1f / 30f;
        Host.RunFrame();
        // A frame of 1/30 s holds two physics steps of 1/60 s.
        Assert.Equal(2, FrameProfiler.For(Runtime)!.PhysicsSteps);
    }
}
