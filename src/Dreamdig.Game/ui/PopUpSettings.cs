using System.Net;
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using HXCore;

namespace HXUserInterface;

/// <summary>
/// The settings pop-up: the sound switch and, where the machine can vibrate, the vibration switch, each a
/// button whose animator slides between "On" and "Off". The store, feedback, privacy and subscription
/// buttons stand for services the desktop does not have and stay hidden.
/// </summary>
public sealed class PopUpSettings : PopUpBase
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpSettings";
    public const string ANIM_SLIDEON = "SlideOn";
    public const string ANIM_SLIDEOFF = "SlideOff";
    public const string ANIM_ON = "On";
    public const string ANIM_OFF = "Off";

    public GameObject? m_restorePurchasesButton;
    public GameObject? m_feedbackButton;
    public GameObject? m_privacyPolicyButton;
    public GameObject? m_subscriptionLink;
    public GameObject? m_hapticToggleGroup;
    public Animator? m_soundToggle;
    public Animator? m_hapticToggle;

    protected override void Start()
    {
        Hide(m_restorePurchasesButton);
        ConfigureSound();
        ConfigureHaptic();
        Hide(m_feedbackButton);
        Hide(m_privacyPolicyButton);
        Hide(m_subscriptionLink);
        GameAudio.PlaySFX(sounds => sounds.ButtonPositive);
    }

    /// <summary>Shows the sound switch as the sound is now; the M key calls it too while the pop-up is open.</summary>
    public void ConfigureSound()
    {
        if (m_soundToggle != null)
        {
            m_soundToggle.Play(SoundSwitch.IsOn ? ANIM_ON : ANIM_OFF, -1, 0f);
        }
    }

    public void ConfigureHaptic()
    {
        if (m_hapticToggleGroup != null)
        {
            m_hapticToggleGroup.SetActive(Umbrella.Haptics.GetSupported());
        }
        if (m_hapticToggle != null && m_hapticToggle.GameObject.ActiveInHierarchy)
        {
            m_hapticToggle.Play(Umbrella.Haptics.GetEnabled() ? ANIM_ON : ANIM_OFF, -1, 0f);
        }
    }

    public void OnSoundTogglePressed()
    {
        bool on = SoundSwitch.Toggle();
        m_soundToggle?.Play(on ? ANIM_SLIDEON : ANIM_SLIDEOFF, -1, 0f);
        GameAudio.PlaySFX(sounds => on ? sounds.ButtonPositive : sounds.ButtonNegative);
    }

    public void OnHapticTogglePressed()
    {
        bool on = !Umbrella.Haptics.GetEnabled();
        Umbrella.Haptics.SetEnabled(on);
        m_hapticToggle?.Play(on ? ANIM_SLIDEON : ANIM_SLIDEOFF, -1, 0f);
        GameAudio.PlaySFX(sounds => on ? sounds.ButtonPositive : sounds.ButtonNegative);
    }

    public override void OnEscapePressed() => OnClosePressed();

    public void OnClosePressed()
    {
        Close(true);
        GameAudio.PlaySFX(sounds => sounds.ButtonNegative);
    }

    /// <summary>No e-mail is written from here; without a network the player is told so.</summary>
    public void OnEmailPressed()
    {
        bool online = Halvix.IsNetworkAvailable();
        if (!online)
        {
            Halvix.ShowPopUpInfo(null, null);
        }
        GameAudio.PlaySFX(sounds => online ? sounds.ButtonPositive : sounds.ButtonNegative);
    }

    public void OnRestorePurchases()
    {
        if (!Halvix.IsNetworkAvailable())
        {
            Halvix.ShowPopUpInfo(null, null);
            return;
        }
        GameAudio.PlaySFX(sounds => sounds.ButtonPositive);
    }

    /// <summary>There is no restore-purchases service on the desktop: the button stays hidden.</summary>
    public void InitRestorePurchasesButton() => Hide(m_restorePurchasesButton);

    public void OnPrivacyPolicyPressed()
    {
    }

    public void OnSubscriptionLinkPressed()
    {
    }

    /// <summary>Escapes a text for a link, with spaces as "%20" rather than "+".</summary>
    public static string MyEscapeURL(string url) => WebUtility.UrlEncode(url).Replace("+", "%20");

    private static void Hide(GameObject? button)
    {
        if (button != null)
        {
            button.SetActive(false);
        }
    }
}
