using System.Numerics;
using Dreamdig.Engine.InputSystem;

namespace Dreamdig.Engine;

/// <summary>
/// Static front over this frame's input. The primary pointer is mouse button 0 or the first touch;
/// positions are in screen pixels with (0, 0) at the bottom left.
/// </summary>
public static class Input
{
    private static InputState S => EngineRuntime.Current.InputState;

    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;
    public static Vector3 MousePosition => new(S.PointerPosition, 0f);
    public static int TouchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    /// <summary>Whether that finger (0 is the primary pointer, others count from 1) is on the screen.</summary>
    public static bool GetFinger(int fingerId) => S.FingerHeld(fingerId);
    public static bool GetFingerDown(int fingerId) => S.FingerDown(fingerId);
    public static bool GetFingerUp(int fingerId) => S.FingerUp(fingerId);
    public static bool GetKeyDown(KeyCode key) => S.KeyDown(key);
    public static bool GetKey(KeyCode key) => S.KeyHeld(key);
    public static bool GetKeyUp(KeyCode key) => S.KeyUp(key);
    public static bool AnyKeyDown => S.AnyKeyDown;
}
