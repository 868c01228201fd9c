using System.Numerics;

namespace HXUserInterface;

/// <summary>Something the older single-target drag control steers.</summary>
public interface IDragControllable
{
    void ControlStart();

    void ControlChanged(Vector2 offset);

    void ControlStop();
}
