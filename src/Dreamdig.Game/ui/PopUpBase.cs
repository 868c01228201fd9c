using System.Collections;
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using Dreamdig.Engine.Content;
using HXCore;

namespace HXUserInterface;

/// <summary>
/// A pop-up over the screens, made from a template on the pop-up layer. It plays its "Intro" state when
/// shown, and on closing its "Outro" state before the closed callback runs and the pop-up goes away.
/// </summary>
public abstract class PopUpBase : Component
{
    public const string ANIM_INTRO = "Intro";
    public const string ANIM_OUTRO = "Outro";


    protected Animator? m_uiAnimator;
    private Action? m_closedCallback;
    private bool m_counted;
    private bool m_closing;

    /// <summary>Pop-ups shown and not yet destroyed.</summary>
    public static int OpenPopUpCount => EngineRuntime.CurrentOrNull?.Local<OpenPopUps>().Count ?? 0;

    public bool IsClosing => m_closing;

    /// <summary>Whether Escape closes this pop-up; a screen fade is not the player's to dismiss.</summary>
    public virtual bool ClosesOnEscape => true;

    /// <summary>What Escape does to this pop-up: close it as its close button would.</summary>
    public virtual void OnEscapePressed() => Close(true);

    /// <summary>The newest shown pop-up that is not closing and that Escape may close, or none.</summary>
    public static PopUpBase? TopmostClosable()
    {
        List<PopUpBase> open = FindObjectsOfType<PopUpBase>();
        for (int i = open.Count - 1; i >= 0; i--)
        {
            PopUpBase p = open[i];
            if (p.m_counted && !p.m_closing && p.ClosesOnEscape)
            {
                return p;
            }
        }
        return null;
    }

    public static T ShowPopup<T>(string templatePath, Action? closedCallback = null) where T : PopUpBase
    {
        GameObject? template = Resources.Load<GameObject>(templatePath);
        T? model = template?.GetComponent<T>();
        if (model == null)
        {
            throw new ArgumentException($"no {typeof(T).Name} pop-up template at resource path '{templatePath}'", nameof(templatePath));
        }
        PopUpLayer? layer = FindObjectOfType<PopUpLayer>();
        T popUp = Instantiate(model, layer != null ? layer.Transform : null);
        popUp.Initialise(closedCallback);
        return popUp;
    }

    private void Initialise(Action? closedCallback)
    {
        m_closedCallback = closedCallback;
        Runtime.Local<OpenPopUps>().Count++;
        m_counted = true;
        m_uiAnimator = GetComponentInChildren<Animator>(includeInactive: true);
        if (m_uiAnimator != null && m_uiAnimator.HasState(ANIM_INTRO))
        {
            m_uiAnimator.Play(ANIM_INTRO);
        }
    }

    /// <summary>
    /// With <paramref name="playAudio"/> the closing sound plays; then the outro when there is one, then the
    /// closed callback, and the pop-up goes. A second close while closing does nothing.
    /// </summary>
    public void Close(bool playAudio)
    {
        if (m_closing)
        {
            return;
        }
        m_closing = true;
        if (playAudio)
        {
            GameAudio.PlaySFX(sounds => sounds.ButtonNegative);
        }
        if (m_uiAnimator != null && m_uiAnimator.HasState(ANIM_OUTRO) && m_uiAnimator.IsActiveAndEnabled)
        {
            m_uiAnimator.Play(ANIM_OUTRO, -1, 0f);
            StartCoroutine(CloseAfterOutro());
            return;
        }
        Finish();
    }

    private IEnumerator CloseAfterOutro()
    {
        Animator animator = m_uiAnimator!;
        int layer = LayerOf(animator, ANIM_OUTRO);
        yield return new WaitUntil(() => animator == null || animator.IsStateFinished(ANIM_OUTRO, layer));
        Finish();
    }

    private static int LayerOf(Animator animator, string state)
    {
        for (int i = 0; i < animator.LayerCount; i++)
        {
            if (animator.HasState(i, state))
            {
                return i;
            }
        }
        return 0;
    }

    private void Finish()
    {
        m_closedCallback?.Invoke();
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (m_counted)
        {
            Runtime.Local<OpenPopUps>().Count--;
            m_counted = false;
        }
    }

    /// <summary>How many pop-ups are open in one runtime.</summary>
    private sealed class OpenPopUps
    {
        public int Count;
    }
}
