/*
 * Cuts a round hole in a terrain. Awake derives the radius before any cut uses it, then DoClip
 * stores the centre and hands this object to ExecuteClip. The outline, bounds and block test all
 * read that stored centre, so they follow a moved object only after another DoClip.
 */
using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;

namespace Dreamdig.Game.Terrain;

/// <summary>A circular hole cut into the terrain on the clipper's first frame and again whenever the level has loaded.</summary>
public sealed class AwakeCircleClipper : AwakeClipper
{
    public DestructibleTerrain? terrain;
    public float diameter = 1.2f;
    public int segmentCount = 10;
    [NonSerialized] private float m_radiusSquared;
    [NonSerialized] public Vector2 clipPosition;
    [NonSerialized] public float radius = 1.2f;

    protected override void Awake()
    {
        // The default diameter 1.2 gives radius 0.6 and square 0.36; later changes to diameter do
        // not reach either.
        radius = diameter / 2f;
        m_radiusSquared = radius * radius;
        CircleClipperManager.Instance.RegisterCircleClipper(this);
    }

    protected override void Start()
    {
        DoClip();
    }

    public override DestructibleTerrain? Terrain => terrain;

    public override void DoClip()
    {
        if (terrain == null)
        {
            return;
        }
        // Subtracting local positions gives terrain coordinates only while both objects share a
        // parent and the terrain is unrotated and unscaled.
        Vector3 offset = Transform.LocalPosition - terrain.Transform.LocalPosition;
        clipPosition = new Vector2(offset.X, offset.Y);
        terrain.ExecuteClip(this, ClipType.Difference);
    }

    public override Path64 GetVertices() => ClipShapes.Circle(clipPosition, radius, segmentCount);

    public override ClipBounds GetBounds() => ClipShapes.Bounds(clipPosition, radius, radius);

    public override bool CheckBlockOverlapping(Vector2 p, float size) =>
        ClipShapes.BoxOverlapsBlock(clipPosition, radius, radius, p, size);

    public override bool IsWithin(Vector3 worldPos)
    {
        Vector3 local = Transform.InverseTransformPoint(worldPos);
        // Comparing squares avoids a root; a point exactly on the rim counts as outside.
        return local.X * local.X + local.Y * local.Y < m_radiusSquared;
    }
}
