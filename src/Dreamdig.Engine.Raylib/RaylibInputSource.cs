/*
 * Fills an InputFrame from Raylib's current mouse, touch and keyboard state each time Poll is
 * called. The key table is built once, when the type is initialised, and Poll walks all of it, so
 * a key that BuildKeyMap leaves out never reaches the engine. Nothing is remembered between polls:
 * whether a key counts as held or tapped comes from Raylib alone.
 */
using Dreamdig.Engine.InputSystem;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// The window's mouse (or first touch), any further touch points and the keyboard, read once per frame.
/// Touch points after the first are fingers 1, 2, ... in the order the platform lists them.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey RaylibKey)[] s_keys = BuildKeyMap();

    public void Poll(int frameNumber, int screenWidth, int screenHeight, InputFrame frame)
    {
        bool touching = RL.GetTouchPointCount() > 0;
        frame.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left) || touching;
        // Touch wins over the mouse: while a finger is down, point 0 gives the position, and the
        // held flag is true without any button.
        frame.PointerPosition = touching ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        int touches = RL.GetTouchPointCount();
        // Starts at 1 because point 0 is already the pointer. Three touches give fingers 1 and 2;
        // points beyond MAX_FINGER are dropped.
        for (int i = 1; i < touches && i <= InputFrame.MAX_FINGER; i++)
        {
            frame.ExtraFingers.Add(new HeldFinger(i, RL.GetTouchPosition(i)));
        }
        frame.KeysHeld.Clear();
        frame.KeysTapped.Clear();
        foreach ((KeyCode key, KeyboardKey raylibKey) in s_keys)
        {
            // The down test comes first, so a key lands in one of the two collections and not in
            // both.
            if (RL.IsKeyDown(raylibKey))
            {
                frame.KeysHeld.Add(key);
            }
            else if (RL.IsKeyPressed(raylibKey))
            {
                // Pressed and released between two frames: still a press.
                frame.KeysTapped.Add(key);
            }
        }
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            // Stepping both enums together needs the letters to be consecutive in each: i = 2
            // pairs C with C.
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }
        for (int i = 0; i < 12; i++)
        {
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }
        map.Add((KeyCode.Space, KeyboardKey.Space));
        // The main Enter key reports as Return and the keypad's as Enter, so code that accepts
        // either must test both.
        map.Add((KeyCode.Return, KeyboardKey.Enter));
        map.Add((KeyCode.Enter, KeyboardKey.KpEnter));
        map.Add((KeyCode.Escape, KeyboardKey.Escape));
        map.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        map.Add((KeyCode.Tab, KeyboardKey.Tab));
        map.Add((KeyCode.UpArrow, KeyboardKey.Up));
        map.Add((KeyCode.DownArrow, KeyboardKey.Down));
        map.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        map.Add((KeyCode.RightArrow, KeyboardKey.Right));
        map.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        map.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        map.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        map.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        map.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((KeyCode.RightAlt, KeyboardKey.RightAlt));
        map.Add((KeyCode.Minus, KeyboardKey.Minus));
        map.Add((KeyCode.Equals, KeyboardKey.Equal));
        map.Add((KeyCode.Comma, KeyboardKey.Comma));
        map.Add((KeyCode.Period, KeyboardKey.Period));
        map.Add((KeyCode.Slash, KeyboardKey.Slash));
        return map.ToArray();
    }
}
