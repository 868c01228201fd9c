using Dreamdig.Engine;

namespace HXUserInterface;

/// <summary>A full-screen screen of the stack; the back key and a click on the dimmed backdrop pop it by default.</summary>
public abstract class Screen : Component
{
    public virtual void OnBackPressed() => ScreenManager.Instance.PopScreen();

    public virtual void OnBlackClicked() => ScreenManager.Instance.PopScreen();
}
