using System.Collections;
using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Util;

/// <summary>
/// Timed routines for a routine runner: waits that end in a callback, and tweens that move, scale and
/// rotate transforms or ease numbers, vectors and colours (into UI graphics, sprites, materials,
/// renderers and canvas groups) along an <see cref="HXEase"/> curve. Nothing happens until a routine is
/// started; stopping it never calls its callback. A tween whose target is destroyed ends quietly.
/// </summary>
public static partial class CoroutineUtils
{
    public static IEnumerator Delay(float delayInSeconds, Action? finishedCallback = null)
    {
        yield return new WaitForSeconds(delayInSeconds);
        finishedCallback?.Invoke();
    }

    public static IEnumerator DelayRealtime(float delayInSeconds, Action? finishedCallback = null)
    {
        yield return new WaitForSecondsRealtime(delayInSeconds);
        finishedCallback?.Invoke();
    }

    /// <summary>Lets <paramref name="frames"/> frames pass; 0 or less calls back in the first step.</summary>
    public static IEnumerator WaitFrames(int frames, Action? finishedCallback = null)
    {
        for (int t = 0; t < frames; t++)
        {
            yield return null;
        }
        finishedCallback?.Invoke();
    }

    public static IEnumerator WaitForEndOfFrame(Action? finishedCallback = null)
    {
        yield return new WaitForEndOfFrame();
        finishedCallback?.Invoke();
    }

    private static float FrameDelta(bool unscaledTime) => unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;

    /// <summary>
    /// The shared shape of the position, scale and value tweens. Each step adds the frame's time, eases
    /// elapsed / duration and writes the interpolated value; once the elapsed time is past the duration
    /// (strictly), the next step snaps (when <paramref name="snap"/> is given), calls back and ends.
    /// </summary>
    private static IEnumerator EasedSteps<T>(
        T from, T to, float duration, HXEase.EaseFunction function, Func<T, T, float, T> lerp,
        Action<T> write, Action<T>? snap, Action? finishedCallback, bool clamp, bool unscaledTime, Func<bool> gone)
    {
        float delta = 0f;
        while (true)
        {
            if (gone())
            {
                yield break;
            }
            if (delta > duration)
            {
                snap?.Invoke(to);
                finishedCallback?.Invoke();
                yield break;
            }
            delta += FrameDelta(unscaledTime);
            float t = delta / duration;
            if (clamp)
            {
                t = Mathf.Clamp01(t);
            }
            float e = function(t);
            if (clamp)
            {
                e = Mathf.Clamp01(e);
            }
            write(lerp(from, to, e));
            yield return null;
        }
    }

    private static readonly Func<bool> Never = static () => false;

    private static Func<bool> GoneWith(EngineObject target) => () => !target;

    private static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float e) => a + (b - a) * e;

    private static float LerpUnclamped(float a, float b, float e) => a + (b - a) * e;

    private static Color LerpUnclamped(Color a, Color b, float e) =>
        new(a.R + (b.R - a.R) * e, a.G + (b.G - a.G) * e, a.B + (b.B - a.B) * e, a.A + (b.A - a.A) * e);
}
