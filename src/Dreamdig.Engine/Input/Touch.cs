using System.Numerics;

namespace Dreamdig.Engine.InputSystem;

/// <summary>One finger on the screen this frame, in pixels with (0, 0) at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
