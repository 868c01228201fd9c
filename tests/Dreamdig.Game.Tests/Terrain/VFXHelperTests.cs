/*
 * Checks that a VFXHelper runs the particle systems on its own object and on a child as one group.
 * The steps depend on their order, as each starts from the state the one before it left.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Tests.Terrain;

public sealed class VFXHelperTests : TerrainTestBase
{
    [Fact]
    public void An_effect_group_starts_silent_and_plays_and_stops_all_its_effects_together()
    {
        var go = new GameObject("SandVFX");
        var own = go.AddComponent<ParticleSystem>();
        var child = new GameObject("Dust");
        child.Transform.SetParent(go.Transform);
        var nested = child.AddComponent<ParticleSystem>();
        // Both effects play before the helper exists, so their silence after the first frame must
        // be the helper's doing.
        own.Play();
        nested.Play();
        var helper = go.AddComponent<VFXHelper>();

        Host.RunFrame();
        Assert.Equal(2, helper.m_particleSystems.Length);
        Assert.False(helper.IsPlaying);
        Assert.False(own.IsPlaying);
        Assert.False(nested.IsPlaying);

        helper.StartAll();
        Assert.True(own.IsPlaying && nested.IsPlaying);
        // Starting a group that already plays must leave it playing.
        helper.StartAll();
        Assert.True(helper.IsPlaying);

        helper.StopAll();
        Assert.False(own.IsPlaying || nested.IsPlaying);
        // Stopping a silent group leaves effects that others started alone.
        nested.Play();
        helper.StopAll();
        Assert.True(nested.IsPlaying);
    }
}
