using System.Numerics;
using Clipper2Lib;

namespace Dreamdig.Game.Terrain;

/// <summary>Conversions between terrain coordinates and the clipper's fixed-point integer points.</summary>
public static class VectorEx
{
    /// <summary>Integer units per world unit: clipping runs on 1e-5 fixed point.</summary>
    public const float float2int64 = 100000f;

    public static Point64 ToVector2i(Vector2 v)
    {
        return new Point64((long)((double)v.X * float2int64), (long)((double)v.Y * float2int64));
    }

    public static Vector2 ToVector2f(Point64 p)
    {
        return new Vector2((float)(p.X / (double)float2int64), (float)(p.Y / (double)float2int64));
    }

    public static Vector3 ToVector3f(Point64 p)
    {
        return new Vector3((float)(p.X / (double)float2int64), (float)(p.Y / (double)float2int64), 0f);
    }

    public static Vector3 ToVector3f(Vector2 v)
    {
        return new Vector3(v.X, v.Y, 0f);
    }

    public static float Cross(Vector2 a, Vector2 b)
    {
        return a.X * b.Y - a.Y * b.X;
    }
}
