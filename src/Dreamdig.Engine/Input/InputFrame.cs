using Dreamdig.Engine;
using System.Numerics;

namespace Dreamdig.Engine.InputSystem;

/// <summary>
/// The raw input an input source reports for one frame. Positions are in pixels with (0, 0) at the
/// top left, as windows report them; <see cref="Input"/> turns them the game's way up.
/// </summary>
public sealed class InputFrame
{
    public bool PointerHeld;
    public Vector2 PointerPosition;
    public readonly HashSet<KeyCode> KeysHeld = new();
    /// <summary>Keys pressed and released within one frame still count as went-down this frame.</summary>
    public readonly HashSet<KeyCode> KeysTapped = new();

    public void CopyFrom(InputFrame other)
    {
        PointerHeld = other.PointerHeld;
        PointerPosition = other.PointerPosition;
        KeysHeld.Clear();
        KeysHeld.UnionWith(other.KeysHeld);
        KeysTapped.Clear();
        KeysTapped.UnionWith(other.KeysTapped);
    }
}
