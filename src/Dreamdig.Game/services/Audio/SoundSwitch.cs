namespace HXCore;

/// <summary>
/// The player's one sound switch, as the settings pop-up and the M key work it: music and effects go on or
/// off together (both keys stored, both toggles reported), so "sound off" silences the music as well.
/// </summary>
public static class SoundSwitch
{
    public static bool IsOn => Umbrella.Audio.SFXEnabled;

    /// <summary>Flips the sound and returns whether it is now on.</summary>
    public static bool Toggle()
    {
        bool on = !Umbrella.Audio.SFXEnabled;
        Umbrella.Audio.MusicEnabled = on;
        Umbrella.Audio.SFXEnabled = on;
        return on;
    }
}
