using Dreamdig.Engine;
using HXCore;

namespace HXUserInterface;

/// <summary>
/// Keys a desktop player expects: M switches the sound as the settings pop-up's switch does (same stored
/// keys, same records), and Escape closes the newest open pop-up. Escape with no pop-up open is left to
/// the screens (the pause menu during play, quitting from the start screen).
/// </summary>
public sealed class DesktopShortcuts : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.M) && Umbrella.IsAudioInitialised)
        {
            SoundSwitch.Toggle();
            foreach (PopUpSettings settings in FindObjectsOfType<PopUpSettings>())
            {
                settings.ConfigureSound();
            }
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            PopUpBase.TopmostClosable()?.OnEscapePressed();
        }
    }
}
