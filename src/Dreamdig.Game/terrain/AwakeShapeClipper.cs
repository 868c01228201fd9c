using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// A regular polygon hole, stretched by the object's scale and turned with its rotation about the depth axis.
/// With phase 0 it has a flat bottom edge; a positive phase turns it clockwise. It cuts only when the level
/// has loaded (through <see cref="CircleClipperManager.RedoAllClips"/>), not on its own first frame.
/// </summary>
public sealed class AwakeShapeClipper : AwakeClipper
{
    public DestructibleTerrain? m_terrain;
    public float m_diameter = 1.2f;
    public int m_sidesCount = 10;
    public float m_phase;
    [NonSerialized] private float m_radiusSquared;
    [NonSerialized] public Vector2 m_clipPosition;
    [NonSerialized] public float m_radius = 1.2f;

    protected override void Awake()
    {
        m_radius = m_diameter / 2f;
        m_radiusSquared = m_radius * m_radius;
        CircleClipperManager.Instance.RegisterCircleClipper(this);
    }

    public override DestructibleTerrain? Terrain => m_terrain;

    public override void DoClip()
    {
        if (m_terrain == null)
        {
            return;
        }
        Vector3 offset = Transform.LocalPosition - m_terrain.Transform.LocalPosition;
        m_clipPosition = new Vector2(offset.X, offset.Y);
        m_terrain.ExecuteClip(this, ClipType.Difference);
    }

    /// <summary>Vertex i relative to the clip position: clockwise, the first half a side left of straight down.</summary>
    public Vector2 VertexPos(int i)
    {
        int n = m_sidesCount;
        double a = (-180.0 / n - 90.0 - m_phase - 360.0 / n * i) * (Math.PI / 180.0);
        Vector3 scale = Transform.LocalScale;
        double x = Math.Cos(a) * m_radius * scale.X;
        double y = Math.Sin(a) * m_radius * scale.Y;
        double r = RotationRadians();
        return new Vector2((float)(x * Math.Cos(r) - y * Math.Sin(r)), (float)(y * Math.Cos(r) + x * Math.Sin(r)));
    }

    public override Path64 GetVertices()
    {
        var path = new Path64(Math.Max(m_sidesCount, 0));
        for (int i = 0; i < m_sidesCount; i++)
        {
            path.Add(VectorEx.ToVector2i(m_clipPosition + VertexPos(i)));
        }
        return path;
    }

    /// <summary>Half extents of the rotated rectangle that holds the stretched polygon.</summary>
    public Vector2 AxisAlignedBounds()
    {
        Vector3 scale = Transform.LocalScale;
        double a = m_radius * scale.X;
        double b = m_radius * scale.Y;
        double r = RotationRadians();
        double cos = Math.Cos(r), sin = Math.Sin(r);
        double hx = Math.Max(Math.Abs(a * cos - b * sin), Math.Abs(a * cos + b * sin));
        double hy = Math.Max(Math.Abs(a * sin + b * cos), Math.Abs(a * sin - b * cos));
        return new Vector2((float)hx, (float)hy);
    }

    public override ClipBounds GetBounds()
    {
        Vector2 half = AxisAlignedBounds();
        return ClipShapes.Bounds(m_clipPosition, half.X, half.Y);
    }

    public override bool CheckBlockOverlapping(Vector2 p, float size)
    {
        Vector2 half = AxisAlignedBounds();
        return ClipShapes.BoxOverlapsBlock(m_clipPosition, half.X, half.Y, p, size);
    }

    /// <summary>A circle of the unscaled radius in the object's own space, whatever the polygon's stretch.</summary>
    public override bool IsWithin(Vector3 worldPos)
    {
        Vector3 local = Transform.InverseTransformPoint(worldPos);
        return local.X * local.X + local.Y * local.Y < m_radiusSquared;
    }

    private double RotationRadians() => Transform.EulerAngles.Z * (Math.PI / 180.0);
}
