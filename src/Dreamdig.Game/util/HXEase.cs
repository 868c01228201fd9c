/*
 * Turns an authored Type number or an AnimationCurve into a delegate that the caller then
 * evaluates at a time x. The GetEase overloads only choose the function; the built-in curves are
 * pure and share no state. Each out curve is its in curve mirrored, 1 - in(1 - x), and each in-out
 * curve eases in up to x = 0.5, passes 0.5 there and eases out after it. Bounce and Pow do the
 * shared arithmetic.
 */
using Dreamdig.Engine.Content;

namespace Dreamdig.Game.Util;

/// <summary>
/// Easing curves from normalised time to normalised progress: 0 at 0 and 1 at 1, with the back, elastic
/// and bounce families overshooting or oscillating in between. Inputs are not clamped, so a value past 1
/// extrapolates by the same formula; tweens clamp when they are asked to.
/// </summary>
public static class HXEase
{
    /// <summary>
    /// The static curves and AnimationCurve.Evaluate both fit this signature, so callers need not
    /// know which kind they hold.
    /// </summary>
    public delegate float EaseFunction(float x);

    /// <summary>Stored in authored data by number, so the numbers never move.</summary>
    public enum Type
    {
        LINEAR = 0,
        IN_SINE = 1,
        OUT_SINE = 2,
        IN_OUT_SINE = 3,
        IN_BACK = 4,
        OUT_BACK = 5,
        IN_OUT_BACK = 6,
        IN_QUAD = 7,
        OUT_QUAD = 8,
        IN_OUT_QUAD = 9,
        IN_CUBIC = 10,
        OUT_CUBIC = 11,
        IN_OUT_CUBIC = 12,
        IN_QUART = 13,
        OUT_QUART = 14,
        IN_OUT_QUART = 15,
        IN_QUINT = 16,
        OUT_QUINT = 17,
        IN_OUT_QUINT = 18,
        IN_EXPO = 19,
        OUT_EXPO = 20,
        IN_OUT_EXPO = 21,
        IN_CIRC = 22,
        OUT_CIRC = 23,
        IN_OUT_CIRC = 24,
        IN_ELASTIC = 25,
        OUT_ELASTIC = 26,
        IN_OUT_ELASTIC = 27,
        IN_BOUNCE = 28,
        OUT_BOUNCE = 29,
        IN_OUT_BOUNCE = 30,
        NONE = 31,
    }

    /// <summary>
    /// C3 must stay C1 + 1: the in curve ends at C3 - C1, which has to be 1.
    /// </summary>
    public const float IN_BACK_C1 = 1.70158f;
    public const float IN_BACK_C3 = 2.70158f;
    public const float OUT_BACK_C1 = 1.70158f;
    public const float OUT_BACK_C3 = 2.70158f;
    public const float IN_OUT_BACK_C1 = 1.70158f;
    /// <summary>
    /// This is C1 times 1.525. EaseInOutBack adds the 1 itself, so no matching C3 is needed.
    /// </summary>
    public const float IN_OUT_BACK_C2 = 2.5949094f;
    /// <summary>
    /// N1 is D1 squared (2.75 * 2.75 = 7.5625), which makes the first arc of Bounce reach exactly 1
    /// at x = 1 / D1.
    /// </summary>
    public const float OUT_BOUNCE_N1 = 7.5625f;
    public const float OUT_BOUNCE_D1 = 2.75f;

    private const float PI = 3.1415927f;
    /// <summary>
    /// A third of a full turn: multiplied by 10x it gives one oscillation per 0.3 of x.
    /// </summary>
    private const float ELASTIC_C4 = 2.0943952f;
    /// <summary>
    /// A full turn divided by 4.5: multiplied by 20x it gives one oscillation per 0.225 of x.
    /// </summary>
    private const float ELASTIC_C5 = 1.3962635f;

    /// <summary>The curve of <paramref name="type"/>; LINEAR, NONE and any number outside the enumeration give <see cref="Linear"/>.</summary>
    public static EaseFunction GetEase(Type type) => type switch
    {
        Type.IN_SINE => EaseInSine,
        Type.OUT_SINE => EaseOutSine,
        Type.IN_OUT_SINE => EaseInOutSine,
        Type.IN_BACK => EaseInBack,
        Type.OUT_BACK => EaseOutBack,
        Type.IN_OUT_BACK => EaseInOutBack,
        Type.IN_QUAD => EaseInQuad,
        Type.OUT_QUAD => EaseOutQuad,
        Type.IN_OUT_QUAD => EaseInOutQuad,
        Type.IN_CUBIC => EaseInCubic,
        Type.OUT_CUBIC => EaseOutCubic,
        Type.IN_OUT_CUBIC => EaseInOutCubic,
        Type.IN_QUART => EaseInQuart,
        Type.OUT_QUART => EaseOutQuart,
        Type.IN_OUT_QUART => EaseInOutQuart,
        Type.IN_QUINT => EaseInQuint,
        Type.OUT_QUINT => EaseOutQuint,
        Type.IN_OUT_QUINT => EaseInOutQuint,
        Type.IN_EXPO => EaseInExpo,
        Type.OUT_EXPO => EaseOutExpo,
        Type.IN_OUT_EXPO => EaseInOutExpo,
        Type.IN_CIRC => EaseInCirc,
        Type.OUT_CIRC => EaseOutCirc,
        Type.IN_OUT_CIRC => EaseInOutCirc,
        Type.IN_ELASTIC => EaseInElastic,
        Type.OUT_ELASTIC => EaseOutElastic,
        Type.IN_OUT_ELASTIC => EaseInOutElastic,
        Type.IN_BOUNCE => EaseInBounce,
        Type.OUT_BOUNCE => EaseOutBounce,
        Type.IN_OUT_BOUNCE => EaseInOutBounce,
        _ => Linear,
    };

    /// <summary>An authored curve evaluated at x (the curve is shared, not copied); none means <see cref="Linear"/>.</summary>
    public static EaseFunction GetEase(AnimationCurve? curve) => curve == null ? GetEase(Type.LINEAR) : curve.Evaluate;

    public static float Linear(float x) => x;

    public static float EaseInSine(float x) => 1f - MathF.Cos(x * PI / 2f);

    public static float EaseOutSine(float x) => MathF.Sin(x * PI / 2f);

    /// <summary>
    /// Half a cosine wave covers both halves without a branch; x = 0.25 gives about 0.146.
    /// </summary>
    public static float EaseInOutSine(float x) => -(MathF.Cos(PI * x) - 1f) / 2f;

    /// <summary>
    /// The squared term wins at first, so the curve dips to about -0.1 near x = 0.42 before rising
    /// to 1.
    /// </summary>
    public static float EaseInBack(float x) => IN_BACK_C3 * x * x * x - IN_BACK_C1 * x * x;

    /// <summary>
    /// Working from u = x - 1, which is 0 at the end, makes the result exactly 1 there; it peaks at
    /// about 1.1 on the way.
    /// </summary>
    public static float EaseOutBack(float x)
    {
        float u = x - 1f;
        return 1f + OUT_BACK_C3 * u * u * u + OUT_BACK_C1 * u * u;
    }

    public static float EaseInOutBack(float x)
    {
        const float c2 = IN_OUT_BACK_C2;
        if (x < 0.5f)
        {
            // Doubling x stretches the first half to 0..1; at d = 1 the bracket is 1, so the
            // halves meet at 0.5.
            float d = 2f * x;
            return d * d * ((c2 + 1f) * d - c2) / 2f;
        }
        // Runs from -1 at the middle to 0 at the end, giving 0.5 and then 1.
        float e = 2f * x - 2f;
        return (e * e * ((c2 + 1f) * e + c2) + 2f) / 2f;
    }

    public static float EaseInQuad(float x) => x * x;

    public static float EaseOutQuad(float x) => 1f - (1f - x) * (1f - x);

    /// <summary>
    /// The factor is 2 to the power n - 1 (2, 4, 8, 16 from quad to quint), so the first half
    /// reaches 0.5 at the middle. Here x = 0.25 gives 0.125 and x = 0.75 gives 0.875.
    /// </summary>
    public static float EaseInOutQuad(float x) => x < 0.5f ? 2f * x * x : 1f - Pow(2f - 2f * x, 2) / 2f;

    public static float EaseInCubic(float x) => x * x * x;

    public static float EaseOutCubic(float x) => 1f - Pow(1f - x, 3);

    public static float EaseInOutCubic(float x) => x < 0.5f ? 4f * x * x * x : 1f - Pow(2f - 2f * x, 3) / 2f;

    public static float EaseInQuart(float x) => Pow(x, 4);

    public static float EaseOutQuart(float x) => 1f - Pow(1f - x, 4);

    public static float EaseInOutQuart(float x) => x < 0.5f ? 8f * Pow(x, 4) : 1f - Pow(2f - 2f * x, 4) / 2f;

    public static float EaseInQuint(float x) => Pow(x, 5);

    public static float EaseOutQuint(float x) => 1f - Pow(1f - x, 5);

    public static float EaseInOutQuint(float x) => x < 0.5f ? 16f * Pow(x, 5) : 1f - Pow(2f - 2f * x, 5) / 2f;

    // The exact ends avoid the 2^-10 left over by the formula.
    public static float EaseInExpo(float x) => x == 0f ? 0f : MathF.Pow(2f, 10f * x - 10f);

    /// <summary>
    /// Without the exact end the formula would stop at 1 - 2^-10, about 0.999.
    /// </summary>
    public static float EaseOutExpo(float x) => x == 1f ? 1f : 1f - MathF.Pow(2f, -10f * x);

    public static float EaseInOutExpo(float x)
    {
        if (x == 0f)
        {
            return 0f;
        }
        if (x == 1f)
        {
            return 1f;
        }
        // Both branches give 0.5 at the middle; x = 0.25 gives 2^-5 / 2, about 0.0156.
        return x < 0.5f ? MathF.Pow(2f, 20f * x - 10f) / 2f : (2f - MathF.Pow(2f, 10f - 20f * x)) / 2f;
    }

    /// <summary>
    /// Needs x within -1..1; beyond that the root's argument is negative and the result is NaN.
    /// </summary>
    public static float EaseInCirc(float x) => 1f - MathF.Sqrt(1f - x * x);

    /// <summary>
    /// Defined for x from 0 to 2 only, as the mirror of the in curve.
    /// </summary>
    public static float EaseOutCirc(float x) => MathF.Sqrt(1f - (x - 1f) * (x - 1f));

    /// <summary>
    /// Defined from -0.5 to 1.5, where both roots still have a non-negative argument.
    /// </summary>
    public static float EaseInOutCirc(float x) => x < 0.5f
        ? (1f - MathF.Sqrt(1f - Pow(2f * x, 2))) / 2f
        : (MathF.Sqrt(1f - Pow(2f - 2f * x, 2)) + 1f) / 2f;

    public static float EaseInElastic(float x)
    {
        if (x == 0f)
        {
            return 0f;
        }
        if (x == 1f)
        {
            return 1f;
        }
        // The power grows the swing from 2^-10 to 1, and the 10.75 offset puts the sine at -1 when
        // x = 1, so the result ends at 1.
        return -MathF.Pow(2f, 10f * x - 10f) * MathF.Sin((10f * x - 10.75f) * ELASTIC_C4);
    }

    public static float EaseOutElastic(float x)
    {
        if (x == 0f)
        {
            return 0f;
        }
        if (x == 1f)
        {
            return 1f;
        }
        // The swing shrinks around 1 as x grows; at x = 1 the formula alone would give about
        // 1.0005, hence the exact end above.
        return MathF.Pow(2f, -10f * x) * MathF.Sin((10f * x - 0.75f) * ELASTIC_C4) + 1f;
    }

    public static float EaseInOutElastic(float x)
    {
        if (x == 0f)
        {
            return 0f;
        }
        if (x == 1f)
        {
            return 1f;
        }
        // The 11.125 offset puts the sine at -1 when x = 0.5, so both branches give 0.5 there.
        return x < 0.5f
            ? -(MathF.Pow(2f, 20f * x - 10f) * MathF.Sin((20f * x - 11.125f) * ELASTIC_C5)) / 2f
            : MathF.Pow(2f, 10f - 20f * x) * MathF.Sin((20f * x - 11.125f) * ELASTIC_C5) / 2f + 1f;
    }

    public static float EaseInBounce(float x) => 1f - Bounce(1f - x);

    public static float EaseOutBounce(float x) => Bounce(x);

    /// <summary>
    /// Each half rescales x to a full bounce and halves its height: x = 0.25 uses Bounce(0.5) =
    /// 0.765625 and gives about 0.117.
    /// </summary>
    public static float EaseInOutBounce(float x) => x < 0.5f ? (1f - Bounce(1f - 2f * x)) / 2f : (1f + Bounce(2f * x - 1f)) / 2f;

    /// <summary>
    /// Four arcs of the same parabola, tested in ascending order of x. Each later arc is shifted to
    /// its own low point and lifted (0.75, 0.9375, 0.984375) so that it touches 1 at both ends;
    /// changing one offset alone would make the curve jump.
    /// </summary>
    private static float Bounce(float x)
    {
        const float n1 = OUT_BOUNCE_N1;
        const float d1 = OUT_BOUNCE_D1;
        if (x < 1f / d1)
        {
            return n1 * x * x;
        }
        if (x < 2f / d1)
        {
            float u = x - 1.5f / d1;
            return n1 * u * u + 0.75f;
        }
        // This one threshold is compared in double precision, as the curve has always been.
        if (x < 2.5 / d1)
        {
            float u = x - 2.25f / d1;
            return n1 * u * u + 0.9375f;
        }
        float v = x - 2.625f / d1;
        return n1 * v * v + 0.984375f;
    }

    /// <summary>
    /// Plain repeated multiplication, so a negative x keeps its sign for odd n; n of 0 or less
    /// returns 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++)
        {
            r *= x;
        }
        return r;
    }
}
