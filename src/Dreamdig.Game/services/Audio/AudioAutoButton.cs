/*
 * Checks in LateUpdate for a primary mouse press and plays the AutoButton sound as a one-shot on
 * the effects channel, provided effects are enabled and the clip is present.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXCore;

/// <summary>Clicks for every press on an interface control, unless the control is tagged "DontTriggerAutoButtonSound".</summary>
public sealed class AudioAutoButton : Component
{
    public const string DONT_TRIGGER_AUTO_SOUND_TAG = "DontTriggerAutoButtonSound";

    protected override void LateUpdate()
    {
        AudioAccess audio = Umbrella.Audio;
        AudioSoundList? sounds = audio.AudioSoundList;
        if (!audio.SFXEnabled || sounds?.AutoButton.Clip == null || !Input.GetMouseButtonDown(0))
        {
            return;
        }
        // The control comes from the event system's current selection, not the pointer position;
        // with nothing selected, no sound plays.
        GameObject? selected = EventSystem.Current?.CurrentSelectedGameObject;
        if (selected != null && selected.GetComponent<Selectable>() != null && !selected.CompareTag(DONT_TRIGGER_AUTO_SOUND_TAG))
        {
            audio.PlayOneShotSFX(sounds.AutoButton, 1f, AudioManager.CHANNEL_SFX, 1f);
        }
    }
}
