using Dreamdig.Engine;

namespace Dreamdig.Game.Devices;

/// <summary>A see-saw plank; it takes the stage's props material so it matches the stage.</summary>
public sealed class SeeSaw : Component
{
    protected override void Start() => WorldMaterials.Apply(this, w => w.PropsMaterial);
}
