using Dreamdig.Engine;
using System.Numerics;

namespace Dreamdig.Engine.InputSystem;

/// <summary>
/// The raw input an input source reports for one frame. Positions are in pixels with (0, 0) at the
/// top left, as windows report them; <see cref="Input"/> turns them the game's way up.
/// </summary>
public sealed class InputFrame
{
    /// <summary>The highest finger id: ten fingers, 0 being the primary pointer.</summary>
    public const int MAX_FINGER = 9;

    public bool PointerHeld;
    public Vector2 PointerPosition;
    public readonly HashSet<KeyCode> KeysHeld = new();
    /// <summary>Keys pressed and released within one frame still count as went-down this frame.</summary>
    public readonly HashSet<KeyCode> KeysTapped = new();
    /// <summary>
    /// Fingers held besides the primary pointer (which is finger 0), each with an id of 1 or more that
    /// stays the same while it is held. Cleared before every poll: a source adds the fingers it has.
    /// </summary>
    public readonly List<HeldFinger> ExtraFingers = new();

    public void CopyFrom(InputFrame other)
    {
        PointerHeld = other.PointerHeld;
        PointerPosition = other.PointerPosition;
        KeysHeld.Clear();
        KeysHeld.UnionWith(other.KeysHeld);
        KeysTapped.Clear();
        KeysTapped.UnionWith(other.KeysTapped);
        ExtraFingers.Clear();
        ExtraFingers.AddRange(other.ExtraFingers);
    }
}
