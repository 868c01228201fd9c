/*
 * Wraps the tween routines of CoroutineUtils as extension methods, so a caller can write the tween
 * on the object it changes. Every method passes its arguments straight to one routine, gives that
 * routine to CoroutineHelper.Run and returns the handle; no state is kept and nothing is checked
 * here. Tweens come in pairs, one taking an HXEase.Type and one an AnimationCurve. Starting a
 * tween does not stop an earlier one on the same target, so callers that may restart must keep the
 * handle and stop it first, as FadeWidget does with its own routines.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.UI;
using HXCore;

namespace Dreamdig.Game.Util;

/// <summary>
/// One-call tweens: each starts its <see cref="CoroutineUtils"/> routine at once on the persistent
/// <see cref="CoroutineHelper"/>, so the tween outlives whoever asked for it, and returns the handle
/// to stop it with.
/// </summary>
public static class AutoExtensions
{
    /// <summary>
    /// The start is the given origin, not wherever the transform happens to be; pass its current
    /// position to continue from there. The two callbacks have different types, so swapping them
    /// will not compile, but clamp and unscaledTime are both bool and are best passed by name.
    /// </summary>
    public static Routine AutoMoveTo(this Transform transform, Vector3 origin, Vector3 target, float duration, HXEase.Type type, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.MoveTo(transform, origin, target, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The curve takes the place of the easing type and may be null; a null is handed on to
    /// CoroutineUtils.MoveTo as it is.
    /// </summary>
    public static Routine AutoMoveTo(this Transform transform, Vector3 origin, Vector3 target, float duration, AnimationCurve? curve, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.MoveTo(transform, origin, target, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Runs MoveToLocal in place of MoveTo, so origin and target must both be given in local space;
    /// mixing in a world position compiles just as well.
    /// </summary>
    public static Routine AutoMoveToLocal(this Transform transform, Vector3 origin, Vector3 target, float duration, HXEase.Type type, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.MoveToLocal(transform, origin, target, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Local-space move shaped by a curve. The signature matches the curve form of AutoMoveTo, so
    /// only the method name tells which space the two vectors are in.
    /// </summary>
    public static Routine AutoMoveToLocal(this Transform transform, Vector3 origin, Vector3 target, float duration, AnimationCurve? curve, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.MoveToLocal(transform, origin, target, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Both scales are full vectors, so a uniform scale needs the same number three times, such as
    /// (1, 1, 1) to (2, 2, 2) for doubling.
    /// </summary>
    public static Routine AutoScaleTo(this Transform transform, Vector3 startScale, Vector3 endScale, float duration, HXEase.Type type, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.ScaleTo(transform, startScale, endScale, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Curve form of the scale tween; as with the easing form, startScale is stated by the caller
    /// and not read from the transform here.
    /// </summary>
    public static Routine AutoScaleTo(this Transform transform, Vector3 startScale, Vector3 endScale, float duration, AnimationCurve? curve, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.ScaleTo(transform, startScale, endScale, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Takes a speed where the other transform tweens take a duration, and has no clamp. The
    /// seventh argument after the transform does not exist here: a bool placed right after
    /// finishedCallback means unscaledTime, whereas in AutoRotateTo the same position means clamp.
    /// </summary>
    public static Routine AutoRotate(this Transform transform, Vector3 targetRot, float rotationSpeed, HXEase.Type type, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.Rotate(transform, targetRot, rotationSpeed, type, onValueChanged, finishedCallback, unscaledTime));

    /// <summary>
    /// Curve form of the speed-based rotation. It too lacks clamp, so code moved between this and
    /// AutoRotateTo should name its bool arguments.
    /// </summary>
    public static Routine AutoRotate(this Transform transform, Vector3 targetRot, float rotationSpeed, AnimationCurve? curve, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.Rotate(transform, targetRot, rotationSpeed, curve, onValueChanged, finishedCallback, unscaledTime));

    /// <summary>
    /// Timed rotation with no starting rotation to pass. Its float sits where AutoRotate has
    /// rotationSpeed, so changing only the method name still compiles: a 90 meant as a speed
    /// becomes a duration of 90 seconds.
    /// </summary>
    public static Routine AutoRotateTo(this Transform transform, Vector3 targetRot, float duration, HXEase.Type type, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.RotateTo(transform, targetRot, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Curve form of the timed rotation, running the RotateTo overload that accepts a nullable
    /// AnimationCurve.
    /// </summary>
    public static Routine AutoRotateTo(this Transform transform, Vector3 targetRot, float duration, AnimationCurve? curve, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.RotateTo(transform, targetRot, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The target is passed to RotateToLocal, so it is meant relative to the parent, and here too
    /// no starting rotation is asked for.
    /// </summary>
    public static Routine AutoRotateToLocal(this Transform transform, Vector3 targetRot, float duration, HXEase.Type type, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.RotateToLocal(transform, targetRot, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Curve form of the local rotation; choose between this and AutoRotateTo by the space
    /// targetRot is expressed in, since the parameter lists are identical.
    /// </summary>
    public static Routine AutoRotateToLocal(this Transform transform, Vector3 targetRot, float duration, AnimationCurve? curve, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.RotateToLocal(transform, targetRot, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The compile-time type of the receiver picks among the AutoLerpColourTo overloads; this one
    /// serves UI graphics. FadeWidget runs the same LerpGraphicColour routine directly for its
    /// background image, with clamp set to true, while the default here is false.
    /// </summary>
    public static Routine AutoLerpColourTo(this Graphic graphic, Color startColour, Color endColour, float duration, HXEase.Type type, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpGraphicColour(graphic, startColour, endColour, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Curve form for UI graphics; the start colour is applied from the argument, so a tween begun
    /// midway through another can jump unless the current colour is passed.
    /// </summary>
    public static Routine AutoLerpColourTo(this Graphic graphic, Color startColour, Color endColour, float duration, AnimationCurve? curve, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpGraphicColour(graphic, startColour, endColour, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Sprites have a routine of their own, LerpSpriteColour, separate from the one for general
    /// renderers below.
    /// </summary>
    public static Routine AutoLerpColourTo(this SpriteRenderer sprite, Color startColour, Color endColour, float duration, HXEase.Type type, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpSpriteColour(sprite, startColour, endColour, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Curve form for sprites; onValueChanged receives a Color here, not the float that the alpha
    /// tweens report.
    /// </summary>
    public static Routine AutoLerpColourTo(this SpriteRenderer sprite, Color startColour, Color endColour, float duration, AnimationCurve? curve, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpSpriteColour(sprite, startColour, endColour, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The material object itself is handed on, with no copy made here, so whatever else uses that
    /// same object is affected too.
    /// </summary>
    public static Routine AutoLerpColourTo(this Material material, Color startColour, Color endColour, float duration, HXEase.Type type, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpMaterialColour(material, startColour, endColour, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Curve form for a material, with the same sharing of the object passed in.
    /// </summary>
    public static Routine AutoLerpColourTo(this Material material, Color startColour, Color endColour, float duration, AnimationCurve? curve, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpMaterialColour(material, startColour, endColour, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Takes the renderer, not its material, and leaves LerpRendererColour to apply the colour; use
    /// the Material overload when the material is already at hand.
    /// </summary>
    public static Routine AutoLerpColourTo(this Renderer renderer, Color startColour, Color endColour, float duration, HXEase.Type type, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpRendererColour(renderer, startColour, endColour, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Curve form for a renderer. A variable declared as Renderer binds here even if it holds a
    /// more specific kind at run time, because overloads are chosen at compile time.
    /// </summary>
    public static Routine AutoLerpColourTo(this Renderer renderer, Color startColour, Color endColour, float duration, AnimationCurve? curve, Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpRendererColour(renderer, startColour, endColour, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Takes two opacity numbers in place of two colours, so a caller need not know the graphic's
    /// colour; 0 to 1 fades in and 1 to 0 fades out.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this Graphic graphic, float startAlpha, float endAlpha, float duration, HXEase.Type type, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpAlpha(graphic, startAlpha, endAlpha, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Curve form of the graphic's alpha tween; startAlpha and endAlpha are neighbouring floats
    /// followed by duration, so a wrong order compiles unnoticed.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this Graphic graphic, float startAlpha, float endAlpha, float duration, AnimationCurve? curve, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpAlpha(graphic, startAlpha, endAlpha, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// All the alpha overloads call a routine named LerpAlpha, and the type of the first argument
    /// decides which one runs.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this Material material, float startAlpha, float endAlpha, float duration, HXEase.Type type, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpAlpha(material, startAlpha, endAlpha, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Curve form for a material's alpha, again working on the very object passed in.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this Material material, float startAlpha, float endAlpha, float duration, AnimationCurve? curve, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpAlpha(material, startAlpha, endAlpha, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Alpha counterpart of the renderer colour tween, with a float callback.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this Renderer renderer, float startAlpha, float endAlpha, float duration, HXEase.Type type, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpAlpha(renderer, startAlpha, endAlpha, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Curve form for a renderer's alpha; clamp stays false unless asked for, which matters for
    /// curves that leave the 0 to 1 range.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this Renderer renderer, float startAlpha, float endAlpha, float duration, AnimationCurve? curve, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpAlpha(renderer, startAlpha, endAlpha, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Fades a whole group through one opacity value. FadeWidget runs this LerpAlpha routine itself
    /// with clamp set to true; a caller wanting the same behaviour must pass that, and must switch
    /// the object off in finishedCallback if it should be hidden afterwards.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this CanvasGroup canvasGroup, float startAlpha, float endAlpha, float duration, HXEase.Type type, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpAlpha(canvasGroup, startAlpha, endAlpha, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Curve form for a group. Pass unscaledTime as true for panels that must fade while game time
    /// is stopped; the number tweens below fix it to false and offer no such choice.
    /// </summary>
    public static Routine AutoLerpAlphaTo(this CanvasGroup canvasGroup, float startAlpha, float endAlpha, float duration, AnimationCurve? curve, Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpAlpha(canvasGroup, startAlpha, endAlpha, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>Eases a number in scaled game time, so it stands still while the game is paused.</summary>
    public static Routine AutoLerpTo(float startValue, float endValue, float duration, Action<float> valueChangedCallback, Action? finishedCallback, HXEase.Type type, bool clamp = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpFloat(startValue, endValue, duration, valueChangedCallback, finishedCallback, type, clamp, unscaledTime: false));

    /// <summary>Eases a number in scaled game time, so it stands still while the game is paused.</summary>
    public static Routine AutoLerpTo(float startValue, float endValue, float duration, Action<float> valueChangedCallback, Action? finishedCallback, AnimationCurve? curve, bool clamp = false)
        => CoroutineHelper.Run(CoroutineUtils.LerpFloat(startValue, endValue, duration, valueChangedCallback, finishedCallback, curve, clamp, unscaledTime: false));
}
