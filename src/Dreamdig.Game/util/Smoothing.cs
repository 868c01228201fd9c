using System.Numerics;

namespace Dreamdig.Game.Util;

/// <summary>
/// Critically damped smoothing toward a target (the spring-damper approximation of Game Programming Gems 4,
/// "critically damped ease-in/ease-out smoothing"). The caller keeps the velocity between calls; the value
/// arrives in roughly the smooth time, never overshoots the target, and the distance it chases is clamped
/// to maxSpeed × smoothTime.
/// </summary>
public static class Smoothing
{
    /// <summary>Shortest smooth time used, so a zero smooth time snaps without dividing by zero.</summary>
    public const float MIN_SMOOTH_TIME = 0.0001f;

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // A frame that took no time moves nothing; the overshoot guard below would otherwise divide by zero.
        if (deltaTime <= 0f)
        {
            return current;
        }
        smoothTime = MathF.Max(MIN_SMOOTH_TIME, smoothTime);
        float omega = 2f / smoothTime;
        float decay = Decay(omega * deltaTime);

        float maxChange = maxSpeed * smoothTime;
        float change = Math.Clamp(current - target, -maxChange, maxChange);
        float chased = current - change;

        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float result = chased + (change + temp) * decay;

        // Landing beyond the real target means we passed it: stop there instead.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }
        smoothTime = MathF.Max(MIN_SMOOTH_TIME, smoothTime);
        float omega = 2f / smoothTime;
        float decay = Decay(omega * deltaTime);

        Vector3 change = current - target;
        float maxChange = maxSpeed * smoothTime;
        float lengthSquared = change.LengthSquared();
        if (lengthSquared > maxChange * maxChange)
        {
            change *= maxChange / MathF.Sqrt(lengthSquared);
        }
        Vector3 chased = current - change;

        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        Vector3 result = chased + (change + temp) * decay;

        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }

    /// <summary>The series approximation of e^-x the smoothing rests on.</summary>
    private static float Decay(float x) => 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
}
