/*
 * Builds the coroutines that ease numbers, vectors, colours and alphas, either into a callback
 * alone or into a graphic, sprite, material, renderer or canvas group. The public methods resolve
 * the ease at the call, and the ones with a target wrap its setter and the caller's optional
 * callback into one write action. Colours and alphas pass through LerpColourInternal, while plain
 * floats and canvas groups pass through LerpFloatInternal; both end in the shared EasedSteps loop,
 * which LerpVector calls directly. No snap action is given on these paths, so a tween ends on its
 * last eased value. Tweens with a watched target stop without calling back once it is destroyed.
 */
using System.Collections;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.UI;

namespace Dreamdig.Game.Util;

public static partial class CoroutineUtils
{
    /// <summary>Eases a number; the last value reported is that of the last eased step (there is no snap).</summary>
    public static IEnumerator LerpFloat(float startValue, float endValue, float duration, Action<float> valueChangedCallback,
        Action? finishedCallback, HXEase.Type type, bool clamp = false, bool unscaledTime = false)
        => LerpFloatInternal(startValue, endValue, duration, valueChangedCallback, finishedCallback, HXEase.GetEase(type), clamp, unscaledTime, Never);

    /// <summary>
    /// finishedCallback comes before the ease here and has no default, so a caller without one
    /// passes null. clamp holds both the progress and the eased value to 0..1, which also flattens
    /// a curve that overshoots.
    /// </summary>
    public static IEnumerator LerpFloat(float startValue, float endValue, float duration, Action<float> valueChangedCallback,
        Action? finishedCallback, AnimationCurve? curve, bool clamp = false, bool unscaledTime = false)
        => LerpFloatInternal(startValue, endValue, duration, valueChangedCallback, finishedCallback, HXEase.GetEase(curve), clamp, unscaledTime, Never);

    /// <summary>
    /// One eased factor drives all three components, so the value stays on the straight line
    /// through both ends: from (0, 0, 0) to (10, 0, 4), a factor of 0.5 reports (5, 0, 2).
    /// </summary>
    public static IEnumerator LerpVector(Vector3 startValue, Vector3 endValue, float duration, Action<Vector3> valueChangedCallback,
        HXEase.Type type, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => EasedSteps(startValue, endValue, duration, HXEase.GetEase(type), LerpUnclamped, valueChangedCallback, null, finishedCallback, clamp, unscaledTime, Never);

    public static IEnumerator LerpVector(Vector3 startValue, Vector3 endValue, float duration, Action<Vector3> valueChangedCallback,
        AnimationCurve? curve, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => EasedSteps(startValue, endValue, duration, HXEase.GetEase(curve), LerpUnclamped, valueChangedCallback, null, finishedCallback, clamp, unscaledTime, Never);

    /// <summary>
    /// Alpha is interpolated along with red, green and blue. The interpolation is unclamped, so a
    /// channel going from 0.2 to 0.8 reaches 0.86 when the ease returns 1.1; pass clamp to keep
    /// channels between the two ends.
    /// </summary>
    public static IEnumerator LerpColour(Color startColour, Color endColour, float duration, Action<Color> valueChangedCallback,
        HXEase.Type type, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => LerpColourInternal(startColour, endColour, duration, valueChangedCallback, HXEase.GetEase(type), finishedCallback, clamp, unscaledTime, Never);

    public static IEnumerator LerpColour(Color startColour, Color endColour, float duration, Action<Color> valueChangedCallback,
        AnimationCurve? curve, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => LerpColourInternal(startColour, endColour, duration, valueChangedCallback, HXEase.GetEase(curve), finishedCallback, clamp, unscaledTime, Never);

    /// <summary>
    /// The graphic's present colour is not read, so a startColour that differs from it shows as a
    /// jump on the first step. The graphic itself is the watched target, tested before each write.
    /// </summary>
    public static IEnumerator LerpGraphicColour(Graphic graphic, Color startColour, Color endColour, float duration, HXEase.Type type,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => ColourInto(graphic, c => graphic.Color = c, startColour, endColour, duration, HXEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator LerpGraphicColour(Graphic graphic, Color startColour, Color endColour, float duration, AnimationCurve? curve,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => ColourInto(graphic, c => graphic.Color = c, startColour, endColour, duration, HXEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Follows the same path as the graphic version, with the sprite renderer as both the object
    /// written to and the object whose destruction ends the tween.
    /// </summary>
    public static IEnumerator LerpSpriteColour(SpriteRenderer sprite, Color startColour, Color endColour, float duration, HXEase.Type type,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => ColourInto(sprite, c => sprite.Color = c, startColour, endColour, duration, HXEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator LerpSpriteColour(SpriteRenderer sprite, Color startColour, Color endColour, float duration, AnimationCurve? curve,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => ColourInto(sprite, c => sprite.Color = c, startColour, endColour, duration, HXEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Passes null as the target, so the routine runs with Never: it ends when its time is up or
    /// when the runner stops it, not because the material is gone.
    /// </summary>
    public static IEnumerator LerpMaterialColour(Material material, Color startColour, Color endColour, float duration, HXEase.Type type,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => ColourInto(null, c => material.Color = c, startColour, endColour, duration, HXEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator LerpMaterialColour(Material material, Color startColour, Color endColour, float duration, AnimationCurve? curve,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => ColourInto(null, c => material.Color = c, startColour, endColour, duration, HXEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>Tweens the renderer's own material instance, made (when it is not yet) at this call.</summary>
    public static IEnumerator LerpRendererColour(Renderer renderer, Color startColour, Color endColour, float duration, HXEase.Type type,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => RendererColour(renderer, renderer.Material, startColour, endColour, duration, HXEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// renderer.Material is read while the arguments are evaluated, and that one instance is
    /// written for the whole tween. A material assigned to the renderer afterwards is left
    /// untouched, though the renderer is still the object watched for destruction.
    /// </summary>
    public static IEnumerator LerpRendererColour(Renderer renderer, Color startColour, Color endColour, float duration, AnimationCurve? curve,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => RendererColour(renderer, renderer.Material, startColour, endColour, duration, HXEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>Fades the alpha of <paramref name="colour"/>, keeping its red, green and blue.</summary>
    public static IEnumerator LerpAlpha(Color colour, float startAlpha, float endAlpha, float duration, Action<Color> valueChangedCallback,
        HXEase.Type type, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => LerpColourInternal(colour.WithAlpha(startAlpha), colour.WithAlpha(endAlpha), duration, valueChangedCallback, HXEase.GetEase(type), finishedCallback, clamp, unscaledTime, Never);

    /// <summary>
    /// Both ends carry the same red, green and blue, so those differences are 0 and only alpha
    /// moves: fading from 1 to 0, a factor of 0.25 gives alpha 0.75. The callback receives the
    /// whole colour, where the overloads that take a target report the alpha number.
    /// </summary>
    public static IEnumerator LerpAlpha(Color colour, float startAlpha, float endAlpha, float duration, Action<Color> valueChangedCallback,
        AnimationCurve? curve, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => LerpColourInternal(colour.WithAlpha(startAlpha), colour.WithAlpha(endAlpha), duration, valueChangedCallback, HXEase.GetEase(curve), finishedCallback, clamp, unscaledTime, Never);

    /// <summary>Fades the graphic's alpha; its red, green and blue stay as they are at this call.</summary>
    public static IEnumerator LerpAlpha(Graphic graphic, float startAlpha, float endAlpha, float duration, HXEase.Type type,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => AlphaInto(graphic, graphic.Color, c => graphic.Color = c, startAlpha, endAlpha, duration, HXEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// graphic.Color is read at the call, not when the routine starts. If the graphic is recoloured
    /// in between, the first step puts the remembered red, green and blue back.
    /// </summary>
    public static IEnumerator LerpAlpha(Graphic graphic, float startAlpha, float endAlpha, float duration, AnimationCurve? curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => AlphaInto(graphic, graphic.Color, c => graphic.Color = c, startAlpha, endAlpha, duration, HXEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// Remembers the material's red, green and blue at the call and, as in LerpMaterialColour, has
    /// no target to watch.
    /// </summary>
    public static IEnumerator LerpAlpha(Material material, float startAlpha, float endAlpha, float duration, HXEase.Type type,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => AlphaInto(null, material.Color, c => material.Color = c, startAlpha, endAlpha, duration, HXEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator LerpAlpha(Material material, float startAlpha, float endAlpha, float duration, AnimationCurve? curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => AlphaInto(null, material.Color, c => material.Color = c, startAlpha, endAlpha, duration, HXEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>Fades the renderer's material, asking the renderer for it again at every step.</summary>
    public static IEnumerator LerpAlpha(Renderer renderer, float startAlpha, float endAlpha, float duration, HXEase.Type type,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => AlphaInto(renderer, renderer.Material.Color, c => renderer.Material.Color = c, startAlpha, endAlpha, duration, HXEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// The red, green and blue come from the material at this call, but each write goes to whatever
    /// renderer.Material returns at that step. If the material is swapped during the fade, the new
    /// one therefore receives the old one's colour with the faded alpha.
    /// </summary>
    public static IEnumerator LerpAlpha(Renderer renderer, float startAlpha, float endAlpha, float duration, AnimationCurve? curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => AlphaInto(renderer, renderer.Material.Color, c => renderer.Material.Color = c, startAlpha, endAlpha, duration, HXEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// The group's alpha is a single number, so this takes the float path and has no colour to
    /// remember at the call.
    /// </summary>
    public static IEnumerator LerpAlpha(CanvasGroup canvasGroup, float startAlpha, float endAlpha, float duration, HXEase.Type type,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => GroupAlpha(canvasGroup, startAlpha, endAlpha, duration, HXEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator LerpAlpha(CanvasGroup canvasGroup, float startAlpha, float endAlpha, float duration, AnimationCurve? curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = false, bool unscaledTime = false)
        => GroupAlpha(canvasGroup, startAlpha, endAlpha, duration, HXEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    private static IEnumerator LerpFloatInternal(float startValue, float endValue, float duration, Action<float> valueChangedCallback,
        Action? finishedCallback, HXEase.EaseFunction function, bool clamp, bool unscaledTime, Func<bool> gone)
    {
        // This method is not an iterator, so the check runs at the call: a null callback throws
        // where the routine is created, not later inside the runner.
        ArgumentNullException.ThrowIfNull(valueChangedCallback);
        // The null is the snap slot. With duration 1 and frames of 0.4 s, values are reported at
        // progress 0.4, 0.8 and 1.2, and the fourth step only calls back. The last value thus
        // comes from the ease at 1.2, or at 1 with clamp, which lands on endValue if the ease maps
        // 1 to 1.
        return EasedSteps(startValue, endValue, duration, function, LerpUnclamped, valueChangedCallback, null, finishedCallback, clamp, unscaledTime, gone);
    }

    /// <summary>
    /// The common path of the colour and alpha tweens. Callers supply the gone test: Never when
    /// there is nothing to watch, GoneWith when a target's destruction must end the routine before
    /// the next write.
    /// </summary>
    private static IEnumerator LerpColourInternal(Color startColour, Color endColour, float duration, Action<Color> valueChangedCallback,
        HXEase.EaseFunction function, Action? finishedCallback, bool clamp, bool unscaledTime, Func<bool> gone)
    {
        // Matters for the callback-only tweens; ColourInto and AlphaInto pass a lambda, which is
        // not null even when their own onValueChanged is.
        ArgumentNullException.ThrowIfNull(valueChangedCallback);
        return EasedSteps(startColour, endColour, duration, function, LerpUnclamped, valueChangedCallback, null, finishedCallback, clamp, unscaledTime, gone);
    }

    /// <summary>Writes each colour into the target first, then tells the caller.</summary>
    private static IEnumerator ColourInto(EngineObject? target, Action<Color> write, Color startColour, Color endColour, float duration,
        HXEase.EaseFunction function, Action<Color>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
        => LerpColourInternal(startColour, endColour, duration,
            c =>
            {
                write(c);
                // Gets the computed colour, not one read back from the target.
                onValueChanged?.Invoke(c);
            },
            function, finishedCallback, clamp, unscaledTime, target is null ? Never : GoneWith(target));

    /// <summary>
    /// Taking the material as a parameter makes the write action hold that instance, so later steps
    /// do not ask the renderer for its material again.
    /// </summary>
    private static IEnumerator RendererColour(Renderer renderer, Material instance, Color startColour, Color endColour, float duration,
        HXEase.EaseFunction function, Action<Color>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
        => ColourInto(renderer, c => instance.Color = c, startColour, endColour, duration, function, onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// colourAtCall is a value the caller has already read, and both end colours are built from it
    /// before the routine's first step. A null target means no lifetime test.
    /// </summary>
    private static IEnumerator AlphaInto(EngineObject? target, Color colourAtCall, Action<Color> write, float startAlpha, float endAlpha,
        float duration, HXEase.EaseFunction function, Action<float>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
        => LerpColourInternal(colourAtCall.WithAlpha(startAlpha), colourAtCall.WithAlpha(endAlpha), duration,
            c =>
            {
                // Writes all four channels, so a change that other code makes to red, green or
                // blue during the fade is overwritten on the next step.
                write(c);
                // Without clamp, an ease that overshoots can make this alpha fall outside the
                // range from startAlpha to endAlpha.
                onValueChanged?.Invoke(c.A);
            },
            function, finishedCallback, clamp, unscaledTime, target is null ? Never : GoneWith(target));

    /// <summary>
    /// Watches the canvas group itself, so the fade ends without finishedCallback once the group is
    /// destroyed.
    /// </summary>
    private static IEnumerator GroupAlpha(CanvasGroup canvasGroup, float startAlpha, float endAlpha, float duration,
        HXEase.EaseFunction function, Action<float>? onValueChanged, Action? finishedCallback, bool clamp, bool unscaledTime)
        => LerpFloatInternal(startAlpha, endAlpha, duration,
            a =>
            {
                // Set before the callback, so code that reads the group there finds the new alpha.
                canvasGroup.Alpha = a;
                onValueChanged?.Invoke(a);
            },
            finishedCallback, function, clamp, unscaledTime, GoneWith(canvasGroup));
}
