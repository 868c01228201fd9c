namespace Dreamdig.Engine.Physics;

/// <summary>
/// Which layers collide (names live in <see cref="Layers"/>). The table is project-wide and symmetric;
/// it filters contacts and trigger overlaps, while ray casts filter by their own mask.
/// </summary>
public static class PhysicsLayers
{
    public const int COUNT = 32;
    public const int IGNORE_RAYCAST = 2;
    public const int ALL_LAYERS = ~0;

    /// <summary>What a ray cast hits when no mask is given: everything but "Ignore Raycast".</summary>
    public const int DEFAULT_RAYCAST_LAYERS = ~(1 << IGNORE_RAYCAST);

    private static readonly uint[] s_collides = new uint[COUNT];

    static PhysicsLayers()
    {
        ResetToDefaults();
    }

    /// <summary>Every layer collides with every other, as a new project starts.</summary>
    public static void ResetToDefaults() => Array.Fill(s_collides, uint.MaxValue);

    public static bool GetCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return Collides(layerA, layerB);
    }

    public static void SetCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            s_collides[layerA] |= 1u << layerB;
            s_collides[layerB] |= 1u << layerA;
        }
        else
        {
            s_collides[layerA] &= ~(1u << layerB);
            s_collides[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>Sets a pair by layer names; an unknown name is an error rather than a silent no-op.</summary>
    public static void SetCollision(string layerA, string layerB, bool collide) => SetCollision(Require(layerA), Require(layerB), collide);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => SetCollision(layerA, layerB, !ignore);

    /// <summary>The mask of layers that collide with <paramref name="layer"/>.</summary>
    public static int GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)s_collides[layer]);
    }

    internal static bool Collides(int layerA, int layerB) => (s_collides[layerA] & (1u << layerB)) != 0;

    private static int Require(string name)
    {
        int layer = Layers.NameToLayer(name);
        if (layer < 0)
        {
            throw new ArgumentException($"unknown layer '{name}'", nameof(name));
        }
        return layer;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= COUNT)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
        }
    }
}
