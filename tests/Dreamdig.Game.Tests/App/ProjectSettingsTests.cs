/*
 * Applies the game's setup to a bare headless runtime, then looks up pairs of layers by name and
 * checks whether the collision table lets them touch.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Tests.App;

public sealed class ProjectSettingsTests : HostedTest
{
    public ProjectSettingsTests() : base("settings-tests")
    {
        Host = new HeadlessHost(DataDir);
    }

    [Theory]
    [InlineData("TouchControls", "Ragdoll", false)]
    [InlineData("TouchControls", "Default", false)]
    [InlineData("Ragdoll", "Sand", true)]
    [InlineData("Hazard", "Default", true)]
    [InlineData("Ragdoll", "Ragdoll", true)]
    public void The_layer_table_keeps_tap_targets_out_of_the_way(string a, string b, bool collide)
    {
        // Must run before the lookup, which reads the layer table this sets up.
        GameSetup.Apply(Runtime);
        Assert.Equal(collide, PhysicsLayers.GetCollision(Layers.NameToLayer(a), Layers.NameToLayer(b)));
    }
}
