/*
 * Presents a ready outline as a cut; its box is measured once, and block tests use that box alone,
 * so they can accept blocks the outline misses.
 */
using System.Numerics;
using Clipper2Lib;

namespace Dreamdig.Game.Terrain;

/// <summary>Any outline, in clipper units and terrain coordinates, as a cut.</summary>
public readonly struct PathClip : IClip
{
    private readonly Path64 m_path;
    private readonly ClipBounds m_bounds;

    public PathClip(Path64 path)
    {
        m_path = path;
        Rect64 box = Clipper.GetBounds(path);
        // Clipper's top is the smaller y, so left and top make the lower corner.
        m_bounds = new ClipBounds(VectorEx.ToVector2f(new Point64(box.left, box.top)), VectorEx.ToVector2f(new Point64(box.right, box.bottom)));
    }

    public ClipBounds GetBounds() => m_bounds;

    /// <summary>
    /// A copy, so callers can change it without altering the stored outline.
    /// </summary>
    public Path64 GetVertices() => new(m_path);

    public bool CheckBlockOverlapping(Vector2 p, float size)
    {
        Vector2 centre = (m_bounds.lowerPoint + m_bounds.upperPoint) / 2f;
        Vector2 half = (m_bounds.upperPoint - m_bounds.lowerPoint) / 2f;
        return ClipShapes.BoxOverlapsBlock(centre, half.X, half.Y, p, size);
    }
}
