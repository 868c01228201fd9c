using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Util;

public static class ColliderExtension
{
    /// <summary>A uniform random point inside the sphere, scaled by its object's local x scale.</summary>
    public static Vector3 RandomPointInSphere(this SphereCollider sphere) =>
        sphere.Transform.Position + GameRandom.InsideUnitSphere * (sphere.Radius * sphere.Transform.LocalScale.X);

    /// <summary>Each coordinate uniform between the box's minimum and maximum, x then y then z.</summary>
    public static Vector3 RandomPointInBounds(this Bounds bounds)
    {
        float x = GameRandom.Range(bounds.Min.X, bounds.Max.X);
        float y = GameRandom.Range(bounds.Min.Y, bounds.Max.Y);
        float z = GameRandom.Range(bounds.Min.Z, bounds.Max.Z);
        return new Vector3(x, y, z);
    }
}
