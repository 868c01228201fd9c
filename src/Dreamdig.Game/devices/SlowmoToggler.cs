using Dreamdig.Engine;

namespace Dreamdig.Game.Devices;

/// <summary>Developer aid: switches the game between slow motion (a quarter speed) and normal speed.</summary>
public sealed class SlowmoToggler : Component
{
    public const float SLOWMO_TIME_SCALE = 0.25f;

    public void Slowmo(bool slowmo) => Time.TimeScale = slowmo ? SLOWMO_TIME_SCALE : 1f;
}
