using System.Numerics;
using Clipper2Lib;

namespace Dreamdig.Game.Terrain;

/// <summary>A circular cut at a position in terrain coordinates: a value handed to the terrain, which keeps none of it.</summary>
public struct CircleClip : IClip
{
    public Vector2 m_clipPosition;
    public float m_radius;
    public int m_segmentCount;

    public CircleClip(Vector2 clipPosition, float radius, int segmentCount)
    {
        m_clipPosition = clipPosition;
        m_radius = radius;
        m_segmentCount = segmentCount;
    }

    public ClipBounds GetBounds() => ClipShapes.Bounds(m_clipPosition, m_radius, m_radius);

    public Path64 GetVertices() => ClipShapes.Circle(m_clipPosition, m_radius, m_segmentCount);

    public void GetVertices(Path64 vertices) => ClipShapes.Circle(m_clipPosition, m_radius, m_segmentCount, vertices);

    public bool CheckBlockOverlapping(Vector2 p, float size) =>
        ClipShapes.BoxOverlapsBlock(m_clipPosition, m_radius, m_radius, p, size);
}
