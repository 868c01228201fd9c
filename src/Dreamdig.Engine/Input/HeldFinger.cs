using System.Numerics;

namespace Dreamdig.Engine.InputSystem;

/// <summary>A finger other than the primary pointer held on the screen this frame, in pixels from the top left.</summary>
public readonly record struct HeldFinger(int Id, Vector2 Position);
