using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// Base of the shapes a level author places to cut holes, tunnels and caves when the stage loads.
/// The base shape is empty: it lies nowhere and cuts nothing.
/// </summary>
public class AwakeClipper : Component, IClip
{
    /// <summary>Whether a world position lies inside the clipper's area.</summary>
    public virtual bool IsWithin(Vector3 worldPos) => false;

    /// <summary>The terrain <see cref="DoClip"/> cuts, if any.</summary>
    public virtual DestructibleTerrain? Terrain => null;

    /// <summary>Cuts the clipper's shape out of its terrain.</summary>
    public virtual void DoClip()
    {
    }

    public virtual bool CheckBlockOverlapping(Vector2 p, float size) => false;

    public virtual ClipBounds GetBounds() => new(Vector2.Zero, Vector2.Zero);

    public virtual Path64 GetVertices() => new();
}
