using System.Collections;
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using Dreamdig.Engine.UI;

namespace HXUserInterface;

/// <summary>
/// A pop-up that covers the whole screen with a colour: it fades in, lets the caller swap what is
/// underneath, and fades out again. Its animator has the states "Idle", "FadeIn" and "FadeOut".
/// </summary>
public sealed class PopUpFullScreenFade : PopUpBase
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpFullScreenFade";
    public const string ANIM_IDLE = "Idle";
    public const string ANIM_FADEIN = "FadeIn";
    public const string ANIM_FADEOUT = "FadeOut";

    [SerializeField] private Animator? m_animator = null;
    private bool m_doingFade;
    private Image? m_image;

    public bool IsFading => m_doingFade;

    public override bool ClosesOnEscape => false;

    protected override void Awake()
    {
        m_image = GetComponentInChildren<Image>(includeInactive: true);
        m_animator ??= GetComponent<Animator>();
    }

    /// <summary>Fades in, calls <paramref name="afterFadeInCallback"/>, fades out, then closes; ignored while a fade runs.</summary>
    public void DoFade(Action? afterFadeInCallback, Action? finishedCallBack)
    {
        if (m_doingFade)
        {
            return;
        }
        m_doingFade = true;
        StartCoroutine(FadeInAndOut(afterFadeInCallback, finishedCallBack));
    }

    public void DoUpFade(Action? afterFadeInCallback) => StartCoroutine(PlayThen(ANIM_FADEIN, afterFadeInCallback));

    /// <summary>Fades out and calls back; then closes the pop-up, or with <paramref name="close"/> false removes it without its closing sequence.</summary>
    public void DoDownFade(Action? afterFadeInCallback, bool close) => StartCoroutine(PlayThen(ANIM_FADEOUT, () =>
    {
        afterFadeInCallback?.Invoke();
        if (close)
        {
            Close(true);
        }
        else
        {
            Destroy(GameObject);
        }
    }));

    public void SetAnimationSpeed(float speed) => Animator.Speed = speed;

    public void SetColor(Color color)
    {
        if (m_image != null)
        {
            m_image.Color = color;
        }
    }

    private IEnumerator FadeInAndOut(Action? afterFadeInCallback, Action? finishedCallBack)
    {
        yield return Play(ANIM_FADEIN);
        afterFadeInCallback?.Invoke();
        yield return Play(ANIM_FADEOUT);
        Animator.Play(ANIM_IDLE, -1, 0f);
        m_doingFade = false;
        finishedCallBack?.Invoke();
        Close(true);
    }

    private IEnumerator PlayThen(string state, Action? then)
    {
        yield return Play(state);
        then?.Invoke();
    }

    private IEnumerator Play(string state)
    {
        Animator animator = Animator;
        animator.Play(state, -1, 0f);
        yield return new WaitUntil(() => animator == null || animator.IsStateFinished(state));
    }

    private Animator Animator => m_animator
        ?? throw new InvalidOperationException($"the fade pop-up '{GameObject.HierarchyPath}' has no animator");
}
