using System.Numerics;

namespace HXUserInterface;

/// <summary>Something the older single-target joystick steers.</summary>
public interface IJoyControllable
{
    void ControlStart();

    void ControlChanged(Vector2 offset);

    void ControlStop();
}
