using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Devices;

/// <summary>The body a flock follows: where it is and how fast it goes.</summary>
public interface IFlockLead
{
    Vector3 GetVelocity();

    Transform GetTransform();
}
