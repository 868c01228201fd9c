/*
 * Drives a panel's CanvasGroup opacity, and optionally an image's colour, through two routines run
 * side by side on CoroutineHelper. Start finds or adds the group and plays the authored action;
 * later callers go through Fade, which picks curve and duration and hands the work to TweenAlpha
 * and TweenColour. Both keep their handle, so a new fade replaces the running one and OnDestroy
 * can end them.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Util;
using HXCore;

namespace HXUserInterface;

/// <summary>Fades a panel in or out: its group opacity and, when there is one, its background image's colour.</summary>
public sealed class FadeWidget : Component
{
    public enum FadeAction
    {
        NOTHING = 0,
        FADE_IN = 1,
        FADE_OUT = 2,
    }

    public Color m_opaqueColor = Color.White;
    public Color m_transparentColor = Color.Clear;
    public Image? m_backgroundImage;
    public int m_fadeTimeMs = 300;
    public HXEase.Type m_fadeType = HXEase.Type.LINEAR;
    public FadeAction m_fadeActionOnStart = FadeAction.NOTHING;

    /// <summary>
    /// Filled by Start or by Fade, whichever runs first, so it can still be null when read through
    /// Group.
    /// </summary>
    private CanvasGroup? m_canvasGroup;
    private Routine? m_alphaTween;
    private Routine? m_colourTween;

    public CanvasGroup? Group => m_canvasGroup;

    protected override void Start()
    {
        m_canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        // NONE and -1 select the authored curve and time; with the default NOTHING this switches
        // the object off.
        Fade(m_fadeActionOnStart, null, HXEase.Type.NONE, -1, false);
    }

    /// <summary>
    /// Fades in or out over <paramref name="timeOverrideMs"/> (the authored time when negative) along
    /// <paramref name="easeType"/> (the authored curve for NONE); NOTHING hides the panel at once.
    /// </summary>
    public void Fade(FadeAction fadeAction, Action? fadeCompleteCallback, HXEase.Type easeType, int timeOverrideMs, bool unscaledTime)
    {
        m_canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        HXEase.Type ease = easeType == HXEase.Type.NONE ? m_fadeType : easeType;
        // Milliseconds become seconds: -1 with the authored 300 gives 0.3, while an override of 0
        // is kept as 0.
        float duration = (timeOverrideMs >= 0 ? timeOverrideMs : m_fadeTimeMs) / 1000f;
        CanvasGroup group = m_canvasGroup;
        switch (fadeAction)
        {
            case FadeAction.FADE_IN:
                GameObject.SetActive(true);
                TweenAlpha(0f, 1f, duration, ease, unscaledTime, fadeCompleteCallback);
                TweenColour(m_transparentColor, m_opaqueColor, duration, ease, unscaledTime);
                break;
            case FadeAction.FADE_OUT:
                GameObject.SetActive(true);
                // The callback comes last, so it finds the panel already switched off and may
                // start another fade without this step undoing it.
                TweenAlpha(1f, 0f, duration, ease, unscaledTime, () =>
                {
                    GameObject.SetActive(false);
                    group.Alpha = 0f;
                    fadeCompleteCallback?.Invoke();
                });
                TweenColour(m_opaqueColor, m_transparentColor, duration, ease, unscaledTime);
                break;
            // No tween is started here, and fadeCompleteCallback is not called.
            default:
                GameObject.SetActive(false);
                group.Alpha = 0f;
                break;
        }
    }

    protected override void OnDestroy()
    {
        // The routines run on CoroutineHelper, not on this component, so they must be ended here.
        CoroutineHelper.Stop(m_alphaTween);
        CoroutineHelper.Stop(m_colourTween);
    }

    private void TweenAlpha(float from, float to, float duration, HXEase.Type ease, bool unscaledTime, Action? finished)
    {
        // Two alpha tweens left running would both write the same group's opacity.
        CoroutineHelper.Stop(m_alphaTween);
        m_alphaTween = CoroutineHelper.Run(CoroutineUtils.LerpAlpha(m_canvasGroup!, from, to, duration, ease, null, finished, clamp: true, unscaledTime: unscaledTime));
    }

    private void TweenColour(Color from, Color to, float duration, HXEase.Type ease, bool unscaledTime)
    {
        if (m_backgroundImage == null)
        {
            return;
        }
        CoroutineHelper.Stop(m_colourTween);
        m_colourTween = CoroutineHelper.Run(CoroutineUtils.LerpGraphicColour(m_backgroundImage, from, to, duration, ease, null, null, clamp: true, unscaledTime: unscaledTime));
    }
}
