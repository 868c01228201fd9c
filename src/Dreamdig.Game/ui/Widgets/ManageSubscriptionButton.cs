using Dreamdig.Engine;
using HXCore;

namespace HXUserInterface;

/// <summary>A button for managing a subscription; the desktop sells none, so it hides itself on its first frame.</summary>
public sealed class ManageSubscriptionButton : Component
{
    protected override void Start() => GameObject.SetActive(false);

    public void ToggleSubscriptionButton(bool isEnabled) => GameObject.SetActive(isEnabled);

    public void OnSubscriptionLinkPressed() => Umbrella.Market.OpenAppSubscriptions();
}
