using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;
using HXGameplay;

namespace Dreamdig.Game.Terrain;

/// <summary>A moving circular cutter: now and then it cuts a circle of sand around its own position.</summary>
public sealed class Drill : Component, IClip
{
    public const float VFX_TIMEOUT = 0.25f;
    public const float CUT_CHANCE = 0.1f;
    public const int PRODUCTIVE_CUT_POINTS = 30;

    public float m_sandClipRadius = 1.2f;
    public int m_sandClipSegmentCount = 32;
    public VFXHelper? m_sandVFX;
    [NonSerialized] public Vector2 m_clipPosition;
    [NonSerialized] public DestructibleTerrain? m_destructibleTerrain;
    [NonSerialized] public float m_vfxTimer;

    protected override void Update()
    {
        // Behind the start screen it neither bites nor draws from the stage's random numbers: both begin with play.
        World? world = GameManager.Exist ? GameManager.Instance.CurrentWorld : null;
        if (world == null || !StagePlay.HasStarted)
        {
            return;
        }
        DestructibleTerrain? terrain = world.DestructibleTerrain;
        if (terrain == null)
        {
            return;
        }
        // Nothing here stops the effect or counts its timer down: a drill that has bitten keeps its dust going.
        if (TryCut(terrain, GameRandom.Value))
        {
            m_sandVFX?.StartAll();
        }
    }

    /// <summary>Cuts once at the drill's position when the random draw falls below the cut chance; true when it bit into sand.</summary>
    internal bool TryCut(DestructibleTerrain terrain, float draw)
    {
        m_destructibleTerrain = terrain;
        Vector3 p = Transform.Position;
        m_clipPosition = new Vector2(p.X, p.Y) - terrain.GetPositionOffset();
        if (!(draw < CUT_CHANCE))
        {
            return false;
        }
        if (terrain.ExecuteClip(this, ClipType.Difference) > PRODUCTIVE_CUT_POINTS)
        {
            m_vfxTimer = VFX_TIMEOUT;
            return true;
        }
        return false;
    }

    public Vector3 ClipPosToWorldPos(Vector2 clipPos)
    {
        Vector2 offset = m_destructibleTerrain != null ? m_destructibleTerrain.GetPositionOffset() : Vector2.Zero;
        return new Vector3(clipPos.X + offset.X, clipPos.Y + offset.Y, 0f);
    }

    public ClipBounds GetBounds() => ClipShapes.Bounds(m_clipPosition, m_sandClipRadius, m_sandClipRadius);

    public Path64 GetVertices() => ClipShapes.Circle(m_clipPosition, m_sandClipRadius, m_sandClipSegmentCount);

    public void GetVertices(Path64 vertices) => ClipShapes.Circle(m_clipPosition, m_sandClipRadius, m_sandClipSegmentCount, vertices);

    public bool CheckBlockOverlapping(Vector2 p, float size) =>
        ClipShapes.BoxOverlapsBlock(m_clipPosition, m_sandClipRadius, m_sandClipRadius, p, size);
}
