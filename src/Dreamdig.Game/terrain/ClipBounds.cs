using System.Numerics;

namespace Dreamdig.Game.Terrain;

/// <summary>Axis-aligned bounds of a clip shape, in terrain coordinates.</summary>
public readonly struct ClipBounds
{
    public readonly Vector2 lowerPoint;
    public readonly Vector2 upperPoint;

    public ClipBounds(Vector2 lowerPoint, Vector2 upperPoint)
    {
        this.lowerPoint = lowerPoint;
        this.upperPoint = upperPoint;
    }

    public override string ToString() => $"({lowerPoint}, {upperPoint})";
}
