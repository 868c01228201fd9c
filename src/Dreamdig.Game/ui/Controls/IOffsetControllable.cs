using System.Numerics;

namespace HXUserInterface;

/// <summary>Something the older single-target offset control steers.</summary>
public interface IOffsetControllable
{
    void ControlStart();

    void ControlChanged(Vector2 offset);

    void ControlStop();
}
