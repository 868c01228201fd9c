using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Tests.App;

public sealed class ProjectSettingsTests : IDisposable
{
    private readonly HeadlessHost m_host = new(Path.Combine(Path.GetTempPath(), "dreamdig-settings-tests", Guid.NewGuid().ToString("N")));

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData("TouchControls", "Ragdoll", false)]
    [InlineData("TouchControls", "Default", false)]
    [InlineData("Ragdoll", "Sand", true)]
    [InlineData("Hazard", "Default", true)]
    [InlineData("Ragdoll", "Ragdoll", true)]
    public void The_layer_table_keeps_tap_targets_out_of_the_way(string a, string b, bool collide)
    {
        GameSetup.Apply(m_host.Runtime);
        Assert.Equal(collide, PhysicsLayers.GetCollision(Layers.NameToLayer(a), Layers.NameToLayer(b)));
    }
}
