using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Util;

/// <summary>
/// Small vector, angle, mapping and colour functions shared by the game. Angles are degrees unless a
/// member says radians; "2D" members work in the x-y plane of the level, "3D" ones in the x-z plane.
/// </summary>
public static class MathHelper
{
    /// <summary>Below this product of lengths a direction has no angle.</summary>
    private const double ANGLE_EPSILON = 1e-15;
    private const float LIMIT_EPSILON = 0.00001f;

    public static Vector2 Abs(Vector2 v) => Vector2.Abs(v);

    public static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    public static Vector4 Abs(Vector4 v) => Vector4.Abs(v);

    public static float MapFloatUnclamped(float value, float inMin, float inMax, float outMin, float outMax) =>
        (value - inMin) * (outMax - outMin) / (inMax - inMin) + outMin;

    public static float MapFloatClamped(float value, float inMin, float inMax, float outMin, float outMax)
    {
        float mapped = MapFloatUnclamped(value, inMin, inMax, outMin, outMax);
        if (mapped < outMin)
        {
            return outMin;
        }
        return mapped > outMax ? outMax : mapped;
    }

    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        from2 + (value - from1) / (to1 - from1) * (to2 - from2);

    /// <summary>The value at <paramref name="key"/> on the line from (minKey, minValue) to (maxKey, maxValue), held at the ends.</summary>
    public static float KeyInterpolate(float key, float minKey, float maxKey, float minValue, float maxValue) =>
        minValue + (maxValue - minValue) * Math.Clamp((key - minKey) / (maxKey - minKey), 0f, 1f);

    /// <summary>A to the power n in 64-bit arithmetic, wrapping on overflow.</summary>
    public static long LongPower(long A, ulong n)
    {
        long result = 1;
        for (ulong i = 0; i < n; i++)
        {
            result = unchecked(result * A);
        }
        return result;
    }

    /// <summary>The direction from <paramref name="vec1"/> to <paramref name="vec2"/> as a signed angle from +x, in [-180, 180].</summary>
    public static float AngleBetween(Vector2 vec1, Vector2 vec2)
    {
        float angle = AngleFromX(vec2 - vec1);
        return vec1.Y > vec2.Y ? -angle : angle;
    }

    /// <summary>The angle from +x of the x-y offset between the points, negative when <paramref name="vec2"/> lies nearer in z.</summary>
    public static float AngleBetween3D(Vector3 vec1, Vector3 vec2)
    {
        float angle = AngleFromX(new Vector2(vec2.X - vec1.X, vec2.Y - vec1.Y));
        return vec2.Z < vec1.Z ? -angle : angle;
    }

    public static Vector3 DirectionTo(Vector3 from, Vector3 target)
    {
        Vector3 d = target - from;
        return d / d.Length();
    }

    public static Vector3 PerpendicularVector2D(Vector3 v, bool left) => left ? new Vector3(v.Y, -v.X, 0f) : new Vector3(-v.Y, v.X, 0f);

    public static Vector3 RotateDirectionByAngle(Vector3 direction, float angle) => Vector3.Transform(direction, Quat.Euler(0f, 0f, angle));

    /// <summary>A turn about z that points the object's up axis away from <paramref name="target"/>.</summary>
    public static Quaternion LookAt2D(Vector3 from, Vector3 target)
    {
        float degrees = MathF.Atan2(from.Y - target.Y, from.X - target.X) * (180f / MathF.PI);
        return Quat.Euler(0f, 0f, degrees - 90f);
    }

    /// <summary>Radians.</summary>
    public static float AngleOnCircle(Vector2 centre, Vector2 point) => MathF.Atan2(point.Y - centre.Y, point.X - centre.X);

    /// <summary>Radians, in the x-z plane.</summary>
    public static float AngleOnCircle3D(Vector3 centre, Vector3 point) => MathF.Atan2(point.Z - centre.Z, point.X - centre.X);

    /// <summary>The point one frame further round the circle (angles in radians, speed in radians per second of scaled time).</summary>
    public static Vector3 MoveInCircle(Vector3 centre, float radius, float angleOnCircle, float angularVelocity, bool clockWise)
    {
        float theta = angleOnCircle + (clockWise ? -1f : 1f) * angularVelocity * Time.DeltaTime;
        return new Vector3(centre.X + radius * MathF.Cos(theta), centre.Y + radius * MathF.Sin(theta), 0f);
    }

    /// <summary>Radians, unit radius, in the x-z plane.</summary>
    public static Vector3 MoveInCircleByAngle3D(Vector3 centre, float startAngle, float angle) =>
        new(centre.X + MathF.Cos(startAngle + angle), 0f, centre.Z + MathF.Sin(startAngle + angle));

    /// <summary>Radians, unit radius.</summary>
    public static Vector3 PointOnCircle(Vector3 centre, float angle) => new(centre.X + MathF.Cos(angle), centre.Y + MathF.Sin(angle), 0f);

    /// <summary>Radians, unit radius, in the x-z plane.</summary>
    public static Vector3 PointOnCircle3D(Vector3 centre, float angle) => new(centre.X + MathF.Cos(angle), 0f, centre.Z + MathF.Sin(angle));

    /// <summary>The unit direction in the x-z plane turned <paramref name="angle"/> radians on from <paramref name="vector"/>'s.</summary>
    public static Vector3 RotateByAngle(Vector3 vector, float angle)
    {
        float phi = MathF.Atan2(vector.Z, vector.X);
        return new Vector3(MathF.Cos(phi + angle), 0f, MathF.Sin(phi + angle));
    }

    /// <summary>The nearest object closer than <paramref name="maxDistance"/> (the first of equals), or null.</summary>
    public static Transform? GetClosest(Vector3 referencePoint, Transform[] objects, float maxDistance)
    {
        Transform? closest = null;
        float best = maxDistance;
        foreach (Transform candidate in objects)
        {
            float distance = Vector3.Distance(candidate.Position, referencePoint);
            if (distance < best)
            {
                best = distance;
                closest = candidate;
            }
        }
        return closest;
    }

    /// <summary>The nearest point (the first of equals); negative infinities for no points.</summary>
    public static Vector3 GetClosest(Vector3 referencePoint, Vector3[] points)
    {
        Vector3 closest = new(float.NegativeInfinity);
        float best = float.PositiveInfinity;
        foreach (Vector3 point in points)
        {
            float distance = Vector3.DistanceSquared(point, referencePoint);
            if (distance < best)
            {
                best = distance;
                closest = point;
            }
        }
        return closest;
    }

    /// <summary>The angle in [0, 360).</summary>
    public static float NormalizeAngle(float eulerAngle)
    {
        float angle = eulerAngle % 360f;
        return angle < 0f ? angle + 360f : angle;
    }

    /// <summary>Clamps to [min, max] shifted by whole turns to the turn the angle is in.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        float turns = MathF.Floor((angle - ((min + max) / 2f - 180f)) / 360f) * 360f;
        return Math.Clamp(angle, turns + min, turns + max);
    }

    /// <summary>The turn about z only, snapped to the nearer multiple of <paramref name="anglePrecision"/> (the upper one on a tie).</summary>
    public static Quaternion RoundRotation2D(Quaternion rotation, float anglePrecision)
    {
        float z = Quat.ToEuler(rotation).Z;
        float rounded = MathF.Floor(z / anglePrecision + 0.5f) * anglePrecision;
        return Quat.Euler(0f, 0f, rounded);
    }

    /// <summary><paramref name="v"/>, or its direction at <paramref name="maxMagnitude"/> when longer.</summary>
    public static Vector3 LimitMagnitude(Vector3 v, float maxMagnitude)
    {
        if (v.LengthSquared() <= maxMagnitude * maxMagnitude)
        {
            return v;
        }
        float length = v.Length();
        Vector3 direction = length > LIMIT_EPSILON ? v / length : Vector3.Zero;
        return direction * maxMagnitude;
    }

    /// <summary>A bright random colour: hue 0–0.8, saturation 0.5–0.8, value 0.8–1, opaque.</summary>
    public static Color MakeRandomColour() =>
        HsvToRgb(GameRandom.Range(0f, 0.8f), GameRandom.Range(0.5f, 0.8f), GameRandom.Range(0.8f, 1f));

    /// <summary>The colour of an RRGGBB or RRGGBBAA code without "#"; transparent black when it does not parse.</summary>
    public static Color HexToColor(string hexCode) =>
        Color.TryParseHtml("#" + hexCode, out Color colour) ? colour : new Color(0f, 0f, 0f, 0f);

    /// <summary>RRGGBBAA in upper-case hexadecimal, no "#".</summary>
    public static string ColorToHex(Color colour) => colour.ToHtml();

    public static bool AreColoursEqual(Color colour1, Color colour2, float tolerance) =>
        MathF.Abs(colour1.R - colour2.R) < tolerance && MathF.Abs(colour1.G - colour2.G) < tolerance &&
        MathF.Abs(colour1.B - colour2.B) < tolerance && MathF.Abs(colour1.A - colour2.A) < tolerance;

    private static float AngleFromX(Vector2 d)
    {
        double length = Math.Sqrt((double)d.LengthSquared());
        if (length < ANGLE_EPSILON)
        {
            return 0f;
        }
        double cos = Math.Clamp(d.X / length, -1.0, 1.0);
        return (float)(Math.Acos(cos) * (180.0 / Math.PI));
    }

    private static Color HsvToRgb(float h, float s, float v)
    {
        float sector = h * 6f;
        int i = (int)MathF.Floor(sector) % 6;
        float f = sector - MathF.Floor(sector);
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
