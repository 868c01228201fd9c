using System.Collections;
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using Dreamdig.Engine.UI;
using HXCore;

namespace HXGameplay;

/// <summary>
/// The reward row under an amount: collect, and the double and triple offers. There are no reward videos
/// on the desktop, so the two offers stay hidden and collecting is the only choice.
/// </summary>
public sealed class VideoEarningsButtons : Component
{
    public enum ButtonTypePressed
    {
        COLLECT = 1,
        DOUBLE = 2,
        TRIPLE = 3,
    }

    /// <summary>One button of the row: what animates, its label, what is pressed and what is shown.</summary>
    [Serializable]
    public sealed class ButtonConfig
    {
        public Animator? m_anim;
        public Text? m_text;
        public Button? m_button;
        public GameObject? m_visual;

        public void PlayAnimation(string anim)
        {
            if (m_anim != null && m_anim.HasState(anim))
            {
                m_anim.Play(anim);
            }
        }

        public void SetActive(bool active) => m_visual?.SetActive(active);

        public void SetButtonText(string text)
        {
            if (m_text != null)
            {
                m_text.text = text;
            }
        }

        public void SetButtonInteractable(bool interactable)
        {
            if (m_button != null)
            {
                m_button.Interactable = interactable;
            }
        }
    }

    public ButtonConfig m_doubleButton = new();
    public ButtonConfig m_tripleButton = new();
    public ButtonConfig m_collectButton = new();

    private long m_amount;
    private Action<ButtonTypePressed>? m_onButtonClicked;
    private ButtonTypePressed m_rewardPressed;
    private Routine? m_collectButtonDelay;

    public long Amount => m_amount;

    public ButtonTypePressed RewardPressed => m_rewardPressed;

    /// <summary>Offers <paramref name="amount"/>; the collect button shows from the next frame.</summary>
    public void Config(long amount, Action<ButtonTypePressed> onButtonClicked)
    {
        m_amount = amount;
        m_onButtonClicked = onButtonClicked;
        m_doubleButton.SetActive(false);
        m_tripleButton.SetActive(false);
        m_collectButton.SetActive(false);
        if (m_collectButtonDelay != null)
        {
            StopCoroutine(m_collectButtonDelay);
        }
        m_collectButtonDelay = StartCoroutine(RevealCollect(0f));
    }

    public void OnCollectPressed() => Pressed(ButtonTypePressed.COLLECT);

    public void OnDoublePressed() => Pressed(ButtonTypePressed.DOUBLE);

    public void OnTriplePressed() => Pressed(ButtonTypePressed.TRIPLE);

    private void Pressed(ButtonTypePressed type)
    {
        m_onButtonClicked?.Invoke(type);
        GameAudio.PlayOneShot(sounds => sounds.ButtonPositive);
        m_rewardPressed = type;
    }

    private IEnumerator RevealCollect(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        m_collectButton.SetActive(true);
        m_collectButtonDelay = null;
    }
}
