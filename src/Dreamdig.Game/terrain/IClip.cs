using System.Numerics;
using Clipper2Lib;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// A shape that can be cut out of the sand. The terrain reads the vertices and bounds first,
/// then asks about each block inside the bounds before cutting it.
/// All values are in terrain coordinates (world x, y minus the terrain's position offset).
/// </summary>
public interface IClip
{
    ClipBounds GetBounds();

    /// <summary>The outline as fixed-point integer points (see <see cref="VectorEx.ToVector2i"/>).</summary>
    Path64 GetVertices();

    /// <summary>
    /// <see cref="GetVertices()"/> into <paramref name="vertices"/> (emptied first): the terrain keeps one path for
    /// every cut instead of a new one each time. Clips cut often (the finger, drills) fill it themselves.
    /// </summary>
    void GetVertices(Path64 vertices)
    {
        vertices.Clear();
        vertices.AddRange(GetVertices());
    }

    /// <summary>Whether the square block of side <paramref name="size"/> centred at <paramref name="p"/> may be touched.</summary>
    bool CheckBlockOverlapping(Vector2 p, float size);
}
