namespace Dreamdig.Engine.Physics;

/// <summary>
/// Which layers collide, for one physics world: symmetric, every pair colliding until told otherwise. It
/// filters contacts and trigger overlaps; ray casts filter by their own mask.
/// </summary>
public sealed class LayerCollisionTable
{
    private readonly uint[] m_collides = new uint[PhysicsLayers.COUNT];

    public LayerCollisionTable()
    {
        ResetToDefaults();
    }

    /// <summary>Every layer collides with every other, as a new project starts.</summary>
    public void ResetToDefaults() => Array.Fill(m_collides, uint.MaxValue);

    public bool GetCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return Collides(layerA, layerB);
    }

    public void SetCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            m_collides[layerA] |= 1u << layerB;
            m_collides[layerB] |= 1u << layerA;
        }
        else
        {
            m_collides[layerA] &= ~(1u << layerB);
            m_collides[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>The mask of layers that collide with <paramref name="layer"/>.</summary>
    public int GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)m_collides[layer]);
    }

    internal bool Collides(int layerA, int layerB) => (m_collides[layerA] & (1u << layerB)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= PhysicsLayers.COUNT)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
        }
    }
}
