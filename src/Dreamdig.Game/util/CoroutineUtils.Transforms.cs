/*
 * Builds the coroutines that move, scale and turn a Transform over time. Each public method
 * resolves its ease, from a type or a curve, at the call and hands over to a private worker, so
 * the overloads of a pair differ in where the ease comes from. Moves and scales go on to the
 * shared EasedSteps loop, which takes a write action, a snap action and a test for the destroyed
 * object. The two rotation workers run loops of their own, which interpolate quaternions and read
 * the starting rotation from the transform on the first step.
 */
using System.Collections;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;

namespace Dreamdig.Game.Util;

public static partial class CoroutineUtils
{
    /// <summary>
    /// The path runs from origin wherever the transform stands, so pass its current world position
    /// to avoid a jump on the first step.
    /// </summary>
    public static IEnumerator MoveTo(Transform transform, Vector3 origin, Vector3 target, float duration, HXEase.Type type,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => MoveToInternal(false, transform, origin, target, duration, HXEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator MoveTo(Transform transform, Vector3 origin, Vector3 target, float duration, AnimationCurve? curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => MoveToInternal(false, transform, origin, target, duration, HXEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Here origin and target are relative to the parent, because the flag sends the writes to
    /// LocalPosition.
    /// </summary>
    public static IEnumerator MoveToLocal(Transform transform, Vector3 origin, Vector3 target, float duration, HXEase.Type type,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => MoveToInternal(true, transform, origin, target, duration, HXEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator MoveToLocal(Transform transform, Vector3 origin, Vector3 target, float duration, AnimationCurve? curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => MoveToInternal(true, transform, origin, target, duration, HXEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator ScaleTo(Transform transform, Vector3 startScale, Vector3 endScale, float duration, HXEase.Type type,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => ScaleToInternal(transform, startScale, endScale, duration, HXEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator ScaleTo(Transform transform, Vector3 startScale, Vector3 endScale, float duration, AnimationCurve? curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => ScaleToInternal(transform, startScale, endScale, duration, HXEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>Turns toward <paramref name="targetRot"/> (Euler degrees) at <paramref name="rotationSpeed"/> of the whole turn per second.</summary>
    public static IEnumerator Rotate(Transform transform, Vector3 targetRot, float rotationSpeed, HXEase.Type type,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool unscaledTime = false)
        => RotateInternal(transform, targetRot, rotationSpeed, HXEase.GetEase(type), onValueChanged, finishedCallback, unscaledTime);

    /// <summary>
    /// The speed is a rate, not a duration: at 0.5 the progress grows by 0.5 a second, so the turn
    /// takes about 2 seconds whatever its angle. At 0 it never completes and lasts until the object
    /// is destroyed or the routine is stopped.
    /// </summary>
    public static IEnumerator Rotate(Transform transform, Vector3 targetRot, float rotationSpeed, AnimationCurve? curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool unscaledTime = false)
        => RotateInternal(transform, targetRot, rotationSpeed, HXEase.GetEase(curve), onValueChanged, finishedCallback, unscaledTime);

    /// <summary>
    /// Timed by duration, where Rotate is timed by speed; targetRot is a world rotation in Euler
    /// degrees.
    /// </summary>
    public static IEnumerator RotateTo(Transform transform, Vector3 targetRot, float duration, HXEase.Type type,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => RotateToInternal(false, transform, targetRot, duration, HXEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator RotateTo(Transform transform, Vector3 targetRot, float duration, AnimationCurve? curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => RotateToInternal(false, transform, targetRot, duration, HXEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// The start is read from LocalRotation and the steps are written there, so targetRot is
    /// relative to the parent.
    /// </summary>
    public static IEnumerator RotateToLocal(Transform transform, Vector3 targetRot, float duration, HXEase.Type type,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => RotateToInternal(true, transform, targetRot, duration, HXEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator RotateToLocal(Transform transform, Vector3 targetRot, float duration, AnimationCurve? curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => RotateToInternal(true, transform, targetRot, duration, HXEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Not an iterator itself: the owner is looked up at the call, while the movement waits for the
    /// first step of the routine that EasedSteps returns.
    /// </summary>
    private static IEnumerator MoveToInternal(bool isLocal, Transform transform, Vector3 origin, Vector3 target, float duration,
        HXEase.EaseFunction function, Action<Vector3>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
    {
        void Place(Vector3 p)
        {
            if (isLocal)
            {
                transform.LocalPosition = p;
            }
            else
            {
                transform.Position = p;
            }
        }

        // With duration 1 and frames of 0.4 s, steps are written at progress 0.4, 0.8 and 1.2, and
        // the fourth step snaps to target and calls back. Without clamp the 1.2 can carry the
        // object past target for a frame. The snap uses Place alone, so onValueChanged is not told
        // of it.
        return EasedSteps(origin, target, duration, function, LerpUnclamped,
            p =>
            {
                Place(p);
                onValueChanged?.Invoke(p);
            },
            Place, finishedCallback, clamp, unscaledTime, GoneWith(transform.GameObject));
    }

    private static IEnumerator ScaleToInternal(Transform transform, Vector3 startScale, Vector3 endScale, float duration,
        HXEase.EaseFunction function, Action<Vector3>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
        => EasedSteps(startScale, endScale, duration, function, LerpUnclamped,
            s =>
            {
                // The scale is set before the caller is told, so a callback that reads the
                // transform sees the new value.
                transform.LocalScale = s;
                onValueChanged?.Invoke(s);
            },
            s => transform.LocalScale = s, finishedCallback, clamp, unscaledTime, GoneWith(transform.GameObject));

    /// <summary>Ends as soon as the elapsed time reaches the duration, unlike the position tweens, which step once more.</summary>
    private static IEnumerator RotateToInternal(bool isLocal, Transform transform, Vector3 targetRot, float duration,
        HXEase.EaseFunction function, Action<Vector3>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
    {
        GameObject owner = transform.GameObject;
        // Being an iterator, this reads the start on the first step, so a turn made between
        // creating and starting the routine is taken into account.
        Quaternion start = isLocal ? transform.LocalRotation : transform.Rotation;
        Quaternion end = Quat.Euler(targetRot);
        float elapsed = 0f;
        while (owner)
        {
            // Tested before any time is added, so a duration of 0 or less snaps at once and is
            // never divided by. The negated form also ends the loop for a NaN duration.
            if (!(elapsed < duration))
            {
                // The exact end is written without a call to onValueChanged; finishedCallback
                // follows it.
                SetRotation(transform, isLocal, end);
                finishedCallback?.Invoke();
                yield break;
            }
            elapsed += FrameDelta(unscaledTime);
            float e = function(elapsed / duration);
            // Limits the eased result, not the progress: elapsed 1.2 of 1 still asks the ease for
            // 1.2.
            if (clamp)
            {
                e = Mathf.Clamp01(e);
            }
            // A linear blend of two unit quaternions is in general not of unit length, so it is
            // normalised before it serves as a rotation.
            Quaternion q = Quaternion.Normalize(FusedMath.Lerp(start, end, e));
            SetRotation(transform, isLocal, q);
            onValueChanged?.Invoke(NormalizedEuler(q));
            yield return null;
        }
    }

    private static IEnumerator RotateInternal(Transform transform, Vector3 targetRot, float rotationSpeed,
        HXEase.EaseFunction function, Action<Vector3>? onValueChanged, Action? finishedCallback, bool unscaledTime)
    {
        GameObject owner = transform.GameObject;
        Quaternion start = transform.Rotation;
        Quaternion end = Quat.Euler(targetRot);
        float t = 0f;
        // The first step writes progress 0 and adds no time; counting starts one frame later.
        transform.Rotation = Quat.Slerp(start, end, function(t));
        onValueChanged?.Invoke(NormalizedEuler(transform.Rotation));
        yield return null;
        while (owner)
        {
            t += FrameDelta(unscaledTime) * rotationSpeed;
            if (t >= 1f)
            {
                // Unlike RotateTo, the exact end is also reported through onValueChanged, before
                // finishedCallback.
                transform.Rotation = end;
                onValueChanged?.Invoke(NormalizedEuler(transform.Rotation));
                finishedCallback?.Invoke();
                yield break;
            }
            transform.Rotation = Quat.Slerp(start, end, function(t));
            onValueChanged?.Invoke(NormalizedEuler(transform.Rotation));
            yield return null;
        }
    }

    private static void SetRotation(Transform transform, bool isLocal, Quaternion q)
    {
        if (isLocal)
        {
            transform.LocalRotation = q;
        }
        else
        {
            transform.Rotation = q;
        }
    }

    /// <summary>
    /// The angles are worked out from the quaternion, so they can differ from the targetRot the
    /// caller gave and still describe the same rotation.
    /// </summary>
    private static Vector3 NormalizedEuler(Quaternion q)
    {
        Vector3 e = Quat.ToEuler(q);
        return new Vector3(MathHelper.NormalizeAngle(e.X), MathHelper.NormalizeAngle(e.Y), MathHelper.NormalizeAngle(e.Z));
    }
}
