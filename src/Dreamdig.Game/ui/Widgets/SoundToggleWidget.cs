using Dreamdig.Engine;
using HXCore;

namespace HXUserInterface;

/// <summary>A music switch: shows <c>m_on</c> or <c>m_off</c> as the music is, and a press sets music and effects to the opposite.</summary>
public sealed class SoundToggleWidget : Component
{
    public GameObject? m_on;
    public GameObject? m_off;

    protected override void Start() => Refresh();

    public void OnMusicTooglePressed()
    {
        bool on = !Umbrella.Audio.MusicEnabled;
        Umbrella.Audio.MusicEnabled = on;
        Umbrella.Audio.SFXEnabled = on;
        Refresh();
    }

    private void Refresh()
    {
        bool on = Umbrella.Audio.MusicEnabled;
        m_on?.SetActive(on);
        m_off?.SetActive(!on);
    }
}
