namespace Dreamdig.Engine.Physics;

/// <summary>
/// Which layers collide (names live in <see cref="Layers"/>), read from and written to the current
/// runtime's <see cref="LayerCollisionTable"/>: symmetric, filtering contacts and trigger overlaps, while
/// ray casts filter by their own mask.
/// </summary>
public static class PhysicsLayers
{
    public const int COUNT = 32;
    public const int IGNORE_RAYCAST = 2;
    public const int ALL_LAYERS = ~0;

    /// <summary>What a ray cast hits when no mask is given: everything but "Ignore Raycast".</summary>
    public const int DEFAULT_RAYCAST_LAYERS = ~(1 << IGNORE_RAYCAST);

    /// <summary>Every layer collides with every other, as a new project starts.</summary>
    public static void ResetToDefaults() => Table.ResetToDefaults();

    public static bool GetCollision(int layerA, int layerB) => Table.GetCollision(layerA, layerB);

    public static void SetCollision(int layerA, int layerB, bool collide) => Table.SetCollision(layerA, layerB, collide);

    /// <summary>Sets a pair by layer names; an unknown name is an error rather than a silent no-op.</summary>
    public static void SetCollision(string layerA, string layerB, bool collide) => SetCollision(Require(layerA), Require(layerB), collide);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => SetCollision(layerA, layerB, !ignore);

    /// <summary>The mask of layers that collide with <paramref name="layer"/>.</summary>
    public static int GetCollisionMask(int layer) => Table.GetCollisionMask(layer);

    /// <summary>The table of the current runtime's physics world.</summary>
    private static LayerCollisionTable Table => PhysicsScene.RequireCurrent().LayerCollisions;

    private static int Require(string name)
    {
        int layer = Layers.NameToLayer(name);
        if (layer < 0)
        {
            throw new ArgumentException($"unknown layer '{name}'", nameof(name));
        }
        return layer;
    }
}
