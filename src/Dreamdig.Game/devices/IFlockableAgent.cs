using System.Numerics;

namespace Dreamdig.Game.Devices;

/// <summary>A body a flock member steers: it is handed a velocity each frame and turns it into motion.</summary>
public interface IFlockableAgent
{
    void SetVelocity(Vector3 velocity);

    Vector3 GetCurrentVelocity();
}
