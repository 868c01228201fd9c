using System.Numerics;

namespace HXUserInterface;

/// <summary>Something a virtual control steers: told when a press starts, of each new signal, and when it stops.</summary>
public interface IVirtualControllable
{
    void ControlStart();

    void ControlChanged(Vector2 offset);

    void ControlStop();
}
